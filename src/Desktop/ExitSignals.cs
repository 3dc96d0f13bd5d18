using System.Runtime.InteropServices;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Farmline.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a shutdown, Ctrl+C, a closed terminal) end the game the way closing its
/// window does, so the progress is saved first. The signal only raises a flag; the game's own frame
/// loop quits on the next frame, on the thread that owns the game.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile int _received;

    public bool Requested => _received != 0;

    public static ExitSignals Install()
    {
        var signals = new ExitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    signals._received = (int)context.Signal;
                }));
            }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"Signal {signal} cannot be handled here: {ex.Message}");
            }
        }

        return signals;
    }

    /// <summary>Makes the engine quit (and so save) on the first frame after a signal.</summary>
    public void QuitOnSignal(GameEngine engine)
    {
        engine.AddSystem(FramePhase.Input, () =>
        {
            if (!Requested || engine.IsQuitting) return;
            Log.Info($"Signal {(PosixSignal)_received} received: saving and quitting");
            engine.Quit();
        });
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

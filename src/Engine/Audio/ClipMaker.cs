using System.Collections.Concurrent;
using System.Diagnostics;

namespace Farmline.Engine.Audio;

/// <summary>
/// Makes deferred clips on one background worker of the thread pool, one clip at a time: clips a
/// sound is waiting for first, in the order asked, then the warm-up list. It works only while open
/// (a sound device is there and a frame has been shown), so a silent run never synthesizes. Clips
/// publish their own samples; what the worker has to say goes back to the engine's thread through
/// <see cref="TryTakeReport"/>.
/// </summary>
internal sealed class ClipMaker
{
    private readonly object _lock = new();
    private readonly List<AudioClip> _urgent = [];
    private readonly List<AudioClip> _later = [];
    private readonly ConcurrentQueue<(bool Problem, string Text)> _reports = new();
    private bool _open;
    private bool _running;
    private bool _closed;
    private int _batchClips;
    private double _batchMs;

    /// <summary>A sound waits for this clip: it goes ahead of the warm-up.</summary>
    public void Need(AudioClip clip)
    {
        if (!clip.IsDeferred || clip.IsReady) return;
        lock (_lock)
        {
            if (_closed || _urgent.Contains(clip)) return;
            _later.Remove(clip);
            _urgent.Add(clip);
            StartIfIdle();
        }
    }

    /// <summary>Clips to make when nothing waits, in order.</summary>
    public void WarmUp(IEnumerable<AudioClip> clips)
    {
        lock (_lock)
        {
            if (_closed) return;
            foreach (var clip in clips)
            {
                if (!clip.IsDeferred || clip.IsReady || _urgent.Contains(clip) || _later.Contains(clip)) continue;
                _later.Add(clip);
            }

            StartIfIdle();
        }
    }

    /// <summary>Lets the worker run (true) or holds it after the clip it is making (false).</summary>
    public void SetOpen(bool open)
    {
        lock (_lock)
        {
            if (_open == open) return;
            _open = open;
            StartIfIdle();
        }
    }

    /// <summary>The engine is quitting: nothing more is made.</summary>
    public void Close()
    {
        lock (_lock)
        {
            _closed = true;
            _urgent.Clear();
            _later.Clear();
        }
    }

    /// <summary>What the worker reported since the last call (problems, finished batches), for the engine's thread to log.</summary>
    public bool TryTakeReport(out (bool Problem, string Text) report) => _reports.TryDequeue(out report);

    private void StartIfIdle()
    {
        if (!_open || _closed || _running || _urgent.Count + _later.Count == 0) return;
        _running = true;
        _batchClips = 0;
        _batchMs = 0;
        Task.Run(Drain);
    }

    private void Drain()
    {
        var watch = new Stopwatch();
        while (true)
        {
            AudioClip clip;
            lock (_lock)
            {
                if (!_open || _closed || _urgent.Count + _later.Count == 0)
                {
                    _running = false;
                    if (_batchClips > 0)
                    {
                        string clips = _batchClips == 1 ? "1 clip" : $"{_batchClips} clips";
                        _reports.Enqueue((false, FormattableString.Invariant($"Sounds made off the main thread: {clips} in {_batchMs:0} ms")));
                    }

                    return;
                }

                var from = _urgent.Count > 0 ? _urgent : _later;
                clip = from[0];
                from.RemoveAt(0);
            }

            if (clip.IsReady) continue;
            watch.Restart();
            string? problem = clip.Make();
            watch.Stop();
            if (problem is not null) _reports.Enqueue((true, problem));
            lock (_lock)
            {
                _batchClips++;
                _batchMs += watch.Elapsed.TotalMilliseconds;
            }
        }
    }
}

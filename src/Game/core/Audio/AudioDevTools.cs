/*
 * Registers a developer-panel section whose rows are closures, so each call queries the audio
 * state of that moment and nothing is cached here.
 */
using System.Globalization;
using Farmline.Engine.Audio;
using Farmline.Engine.Ui;

namespace Game.Core;

/// <summary>Developer-panel read-outs and buttons for the game's sound.</summary>
public static class AudioDevTools
{
    public const string Section = "Audio";

    public static void Register()
    {
        // Clearing the section first lets a repeated call replace the rows instead of adding them
        // twice.
        DevPanel.RemoveSection(Section);
        DevPanel.AddReadout(Section, "music / effects volume", () => Read(a => $"{Percent(a.VolumeMusic)} / {Percent(a.VolumeSFX)}"));
        DevPanel.AddReadout(Section, "loops", () => Read(a => a.PlayingLoops.Count == 0 ? "none" : string.Join(", ", a.PlayingLoops)));
        DevPanel.AddReadout(Section, "sources playing", () => Read(a => $"{a.AllAudioSources.Count(s => s.IsPlaying)} of {a.AllAudioSources.Count}"));
        DevPanel.AddReadout(Section, "output", () => AudioSystem.Current.Backend.Name + (AudioListener.Pause ? ", paused" : ""));
        DevPanel.AddButton(Section, "click", () => AudioController.Instance.PlayOneShot(SoundsEnum.ClickNormal));
        DevPanel.AddButton(Section, "train arrives", () => AudioController.Instance.PlayOneShot(SoundsEnum.TrainArrive));
    }

    /// <summary>
    /// Rounds to whole percent: 0.256 gives "26 %", while 0.004 gives "0 %" though the volume is
    /// not zero.
    /// </summary>
    private static string Percent(float v) => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Without a controller the row shows "-" and the delegate is not run, so delegates need no
    /// null check.
    /// </summary>
    private static string Read(Func<AudioController, string> read) =>
        AudioController.TryGetInstance(out var audio) ? read(audio) : "-";
}

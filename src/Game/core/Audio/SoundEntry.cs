using Farmline.Assets.Sounds;
using Farmline.Engine.Audio;
using Farmline.Engine.Diagnostics;

namespace Game.Core;

/// <summary>
/// One configured sound: its clip and whether its loop follows the music volume (true) or the effects
/// volume (false). A clip named after the game's sound set is looked up on first use; its samples are
/// synthesized only when a sound device is there to play them, off the main thread.
/// </summary>
[Serializable]
public class SoundEntry
{
    private readonly string _clipName;
    private AudioClip? _audioClip;
    private bool _isMusic;
    private bool _reportedMissing;

    /// <summary>A sound of the game's synthesized set, by clip name.</summary>
    public SoundEntry(string clipName, bool isMusic)
    {
        _clipName = clipName;
        _isMusic = isMusic;
    }

    /// <summary>A sound with a clip made elsewhere (tools, tests).</summary>
    public SoundEntry(AudioClip audioClip, bool isMusic)
    {
        ArgumentNullException.ThrowIfNull(audioClip);
        _audioClip = audioClip;
        _clipName = audioClip.Name;
        _isMusic = isMusic;
    }

    public string ClipName => _clipName;

    /// <summary>The clip, or null (logged once) when the sound set has no clip of that name.</summary>
    public AudioClip? AudioClip
    {
        get
        {
            if (_audioClip is not null || _reportedMissing) return _audioClip;
            if (GameSounds.TryGet(_clipName, out var clip)) return _audioClip = clip;
            _reportedMissing = true;
            Log.Error($"There is no sound clip named '{_clipName}'");
            return null;
        }
    }

    public bool IsMusic => _isMusic;
}

using Farmline.Engine.Audio;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Raylib_cs;

namespace Farmline.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. One-shots play on a clip's sound or one of a few aliases of
/// it, so the same clip can overlap itself; loops are fed to an audio stream from the clip's samples
/// every frame, which keeps music and ambience seamless. Voices keep their playing state on the
/// engine's clock (see <see cref="AudioVoice"/>), so a stolen alias or a busy device never changes
/// what the game sees. Clips are synthesized off the main thread: a loop whose clip is not ready yet
/// waits silently and starts from the clip's beginning once it is; a one-shot that is not ready is
/// skipped (the clip is made for the next time).
/// </summary>
public sealed unsafe class RaylibAudioBackend : AudioBackendBase
{
    /// <summary>Copies of a clip that can sound at once (the clip's own sound plus aliases).</summary>
    public const int OverlapsPerClip = 4;

    /// <summary>Frames per stream buffer half: about 0.19 s at 22 kHz, enough for a slow frame.</summary>
    public const int StreamFrames = 4096;

    private readonly Dictionary<AudioClip, ClipSounds> _sounds = new(ReferenceEqualityComparer.Instance);
    private bool _closed;

    private RaylibAudioBackend() { }

    public override string Name => "raylib";
    public override bool IsAudible => !_closed;

    /// <summary>
    /// Opens the sound device. Without one (no sound card, a server) it logs one warning and returns
    /// null, and the game runs silent on the engine's null backend.
    /// </summary>
    public static RaylibAudioBackend? TryCreate()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No audio device is available; the game runs without sound.");
                return null;
            }

            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            return new RaylibAudioBackend();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio could not start ({ex.GetType().Name}); the game runs without sound.");
            return null;
        }
    }

    /// <summary>Opens the device and hands it to the engine's audio; false when the game stays silent.</summary>
    public static bool Install(GameEngine engine)
    {
        var backend = TryCreate();
        if (backend is null) return false;
        AudioSystem.For(engine).SetBackend(backend);
        return true;
    }

    protected override AudioVoice CreateVoice(AudioClip clip, bool loop) =>
        _closed || clip.SampleCount == 0 ? new MuteVoice(this, clip, loop)
        : loop ? new StreamVoice(this, clip) : new SoundVoice(this, clip);

    public override void Update()
    {
        base.Update();
        if (_closed) return;
        foreach (var v in Voices)
        {
            if (v is StreamVoice s) s.Feed();
        }
    }

    public override void Shutdown()
    {
        if (_closed) return;
        base.Shutdown();
        foreach (var s in _sounds.Values) s.Unload();
        _sounds.Clear();
        _closed = true;
        Raylib.CloseAudioDevice();
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var s)) _sounds[clip] = s = new ClipSounds(clip);
        return s;
    }

    /// <summary>A clip's sound in device memory and its aliases, each remembering which voice holds it.</summary>
    private sealed class ClipSounds
    {
        private readonly Sound[] _slots = new Sound[OverlapsPerClip];
        private readonly SoundVoice?[] _owners = new SoundVoice?[OverlapsPerClip];
        private readonly long[] _started = new long[OverlapsPerClip];
        private long _count;

        public ClipSounds(AudioClip clip)
        {
            var pcm = clip.Pcm16;
            fixed (short* data = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                _slots[0] = Raylib.LoadSoundFromWave(wave);
            }

            for (int i = 1; i < _slots.Length; i++) _slots[i] = Raylib.LoadSoundAlias(_slots[0]);
        }

        /// <summary>A free copy, else the one that started longest ago.</summary>
        public int Take(SoundVoice voice)
        {
            int pick = -1;
            for (int i = 0; i < _slots.Length; i++)
            {
                if (_owners[i] is null || _owners[i]!.IsFinished || !Raylib.IsSoundPlaying(_slots[i])) { pick = i; break; }
            }

            if (pick < 0)
            {
                pick = 0;
                for (int i = 1; i < _slots.Length; i++)
                {
                    if (_started[i] < _started[pick]) pick = i;
                }
            }

            _owners[pick] = voice;
            _started[pick] = ++_count;
            return pick;
        }

        public bool Owns(int slot, SoundVoice voice) => ReferenceEquals(_owners[slot], voice);

        public Sound this[int slot] => _slots[slot];

        public void Release(int slot, SoundVoice voice)
        {
            if (Owns(slot, voice)) _owners[slot] = null;
        }

        public void Unload()
        {
            for (int i = 1; i < _slots.Length; i++) Raylib.UnloadSoundAlias(_slots[i]);
            Raylib.UnloadSound(_slots[0]);
        }
    }

    /// <summary>A voice the device can't play (closed backend or an empty clip): timing only.</summary>
    private sealed class MuteVoice(RaylibAudioBackend backend, AudioClip clip, bool loop) : AudioVoice(backend, clip, loop);

    private sealed class SoundVoice : AudioVoice
    {
        private readonly RaylibAudioBackend _backend;
        private ClipSounds? _sounds;
        private int _slot = -1;

        public SoundVoice(RaylibAudioBackend backend, AudioClip clip) : base(backend, clip, loop: false) => _backend = backend;

        private bool Holds => _sounds is not null && _slot >= 0 && _sounds.Owns(_slot, this);

        protected override void OnStarted()
        {
            if (!Clip.IsReady) return;
            _sounds = _backend.SoundsOf(Clip);
            _slot = _sounds.Take(this);
            var s = _sounds[_slot];
            Raylib.StopSound(s);
            Raylib.SetSoundVolume(s, Volume);
            Raylib.SetSoundPitch(s, Pitch);
            Raylib.PlaySound(s);
        }

        protected override void OnRunningChanged(bool running)
        {
            if (!Holds) return;
            if (running) Raylib.ResumeSound(_sounds![_slot]);
            else Raylib.PauseSound(_sounds![_slot]);
        }

        protected override void OnVolumeChanged()
        {
            if (Holds) Raylib.SetSoundVolume(_sounds![_slot], Volume);
        }

        protected override void OnPitchChanged()
        {
            if (Holds) Raylib.SetSoundPitch(_sounds![_slot], Pitch);
        }

        protected override void OnStopped()
        {
            if (!Holds) return;
            Raylib.StopSound(_sounds![_slot]);
            _sounds.Release(_slot, this);
        }
    }

    /// <summary>A looping voice: an audio stream fed from the clip, wrapping at its end.</summary>
    private sealed class StreamVoice : AudioVoice
    {
        private readonly RaylibAudioBackend _backend;
        private readonly short[] _chunk = new short[StreamFrames];
        private AudioStream _stream;
        private bool _open;
        private bool _waiting;
        private int _cursor;

        public StreamVoice(RaylibAudioBackend backend, AudioClip clip) : base(backend, clip, loop: true) => _backend = backend;

        protected override void OnStarted()
        {
            if (Clip.IsReady) Open();
            else _waiting = true;
        }

        private void Open()
        {
            _waiting = false;
            _stream = Raylib.LoadAudioStream((uint)Clip.SampleRate, 16, 1);
            _open = true;
            Raylib.SetAudioStreamVolume(_stream, Volume);
            Raylib.SetAudioStreamPitch(_stream, Pitch);
            // Both halves of the stream's buffer are filled before it starts, so it starts without a gap.
            Feed();
            Raylib.PlayAudioStream(_stream);
            // A stream that waited for its clip may open while its voice is held.
            if (IsPaused || _backend.GlobalPaused) Raylib.PauseAudioStream(_stream);
        }

        /// <summary>Opens the stream once the clip is ready, then refills the halves of its buffer that have been played.</summary>
        public void Feed()
        {
            if (_waiting && !IsStopped && Clip.IsReady) Open();
            if (!_open) return;
            var pcm = Clip.Pcm16;
            for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
            {
                for (int i = 0; i < _chunk.Length; i++)
                {
                    _chunk[i] = pcm[_cursor];
                    if (++_cursor >= pcm.Length) _cursor = 0;
                }

                fixed (short* data = _chunk) Raylib.UpdateAudioStream(_stream, data, _chunk.Length);
            }
        }

        protected override void OnRunningChanged(bool running)
        {
            if (!_open) return;
            if (running) Raylib.ResumeAudioStream(_stream);
            else Raylib.PauseAudioStream(_stream);
        }

        protected override void OnVolumeChanged()
        {
            if (_open) Raylib.SetAudioStreamVolume(_stream, Volume);
        }

        protected override void OnPitchChanged()
        {
            if (_open) Raylib.SetAudioStreamPitch(_stream, Pitch);
        }

        protected override void OnStopped()
        {
            _waiting = false;
            if (!_open) return;
            _open = false;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
    }
}

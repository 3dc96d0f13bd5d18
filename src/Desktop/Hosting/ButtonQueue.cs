namespace Farmline.Desktop.Hosting;

/// <summary>
/// The left button as the engine sees it, one change per frame. Changes that arrive between two frames
/// wait their turn, so a press and release inside one frame become a frame down and a frame up (a click),
/// and nothing is lost however short the tap. Without a source of changes the window's own state is used.
/// </summary>
internal sealed class ButtonQueue
{
    /// <summary>Frames the window may disagree with the changes, none pending, before its state is taken (a lost release).</summary>
    public const int ResyncFrames = 30;

    private readonly Queue<bool> _pending = new();
    private bool _last;
    private bool _ignoredPress;
    private bool _seenChange;
    private int _disagreeing;

    /// <summary>The state handed to the engine this frame.</summary>
    public bool Down { get; private set; }

    /// <summary>Changes still waiting for a frame.</summary>
    public int Pending => _pending.Count;

    /// <param name="changes">Button changes since the last frame, oldest first (true = press); null when there is no source of them.</param>
    /// <param name="windowDown">Whether the window reports the button down now.</param>
    /// <param name="onWindow">Whether the pointer is over the window: a press elsewhere is not ours, nor is its release.</param>
    public bool Next(IReadOnlyList<bool>? changes, bool windowDown, bool onWindow)
    {
        if (changes is null)
        {
            Down = windowDown;
            return Down;
        }

        foreach (bool press in changes) Add(press, onWindow);

        if (_pending.TryDequeue(out bool next))
        {
            Down = next;
            _disagreeing = 0;
        }
        else if (!_seenChange)
        {
            // The source has not spoken yet (it may not work on this server): trust the window meanwhile.
            Down = _last = windowDown;
        }
        else if (windowDown != Down && ++_disagreeing >= ResyncFrames)
        {
            Down = _last = windowDown;
            _ignoredPress = false;
            _disagreeing = 0;
        }
        else if (windowDown == Down)
        {
            _disagreeing = 0;
        }

        return Down;
    }

    private void Add(bool press, bool onWindow)
    {
        _seenChange = true;
        if (press)
        {
            if (_last) return;
            if (!onWindow)
            {
                _ignoredPress = true;
                return;
            }

            _pending.Enqueue(true);
            _last = true;
            return;
        }

        if (_ignoredPress)
        {
            _ignoredPress = false;
            return;
        }

        if (!_last) return;
        _pending.Enqueue(false);
        _last = false;
    }
}

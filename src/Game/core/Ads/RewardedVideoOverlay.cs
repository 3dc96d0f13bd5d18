/*
 * Runs one local rewarded video on its own canvas, from opening to the report that it closed. Open
 * creates the canvas, hands over the service and timings, then calls Build before Refresh, because
 * Refresh writes to widgets that Build assigns. After that Update drives everything: it adds real
 * time to _elapsed and then closes early, completes or repaints. The service hears of the
 * countdown's end through OnVideoCompleted and of the card's end through OnVideoClosed. Close and
 * OnDestroy can both send the latter, and _closed keeps it to one report.
 */
using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;

namespace Game.Core;

/// <summary>
/// The full-screen "video" of the local rewarded-video service: a dimmed backdrop that takes every
/// pointer event, and a card with a cartoon, a countdown ring and a close button. The countdown runs on
/// real time; when it ends the video has earned its reward and the card waits for the player to close
/// it. Closing before the end forfeits the reward.
/// </summary>
public sealed class RewardedVideoOverlay : Component
{
    /// <summary>Above every game window and the developer panel, as a platform's video would be.</summary>
    public const int SortOrder = 850;

    private const float FadeSeconds = 0.18f;

    private LocalRewardedVideoService _service = null!;
    private CanvasGroup _group = null!;
    private VideoScreen _screen = null!;
    private Image _progress = null!;
    private CountdownRing _ring = null!;
    private Text _seconds = null!;
    private Text _status = null!;
    private Text _hint = null!;
    private Image _closeBody = null!;
    private float _duration;
    /// <summary>
    /// Null lets the video run to its end; otherwise the elapsed seconds at which it closes itself.
    /// The service passes 40% of the length, so a 5-second video closes at 2.
    /// </summary>
    private float? _closeEarlyAfter;
    /// <summary>
    /// Keeps growing while the finished card waits to be closed, so it can exceed _duration;
    /// SecondsLeft and the progress bar clamp for that.
    /// </summary>
    private float _elapsed;
    private bool _completed;
    private bool _closed;

    /// <summary>The close button (the player's close; before the end it forfeits the reward).</summary>
    public Button CloseButton { get; private set; } = null!;

    public float Duration => _duration;

    public float Elapsed => _elapsed;

    public float SecondsLeft => Math.Max(0f, _duration - _elapsed);

    /// <summary>The countdown has ended and the reward was earned.</summary>
    public bool IsCompleted => _completed;

    public bool IsClosed => _closed;

    internal static RewardedVideoOverlay Open(LocalRewardedVideoService service, float seconds, float? closeEarlyAfter)
    {
        var canvas = UiFactory.Canvas("Rewarded Video", SortOrder);
        ICanvasFit.Current.Value?.Fit(canvas);
        var root = canvas.GameObject;
        // The card must survive a scene load: being destroyed by one would reach OnDestroy and end
        // the video before its reward.
        GameObject.DontDestroyOnLoad(root);
        var overlay = root.AddComponent<RewardedVideoOverlay>();
        overlay._service = service;
        // A zero or negative length becomes 0.1 seconds, so the countdown still runs and Refresh
        // has a positive divisor.
        overlay._duration = Math.Max(0.1f, seconds);
        overlay._closeEarlyAfter = closeEarlyAfter;
        overlay.Build();
        overlay.Refresh();
        return overlay;
    }

    /// <summary>Closes the card; before the countdown's end the video pays nothing.</summary>
    public void Close()
    {
        if (_closed) return;
        // Set before the object is destroyed, so OnDestroy finds it and does not report the close
        // again. The service is told last, when the card is already hidden, because its listeners
        // run inside that call.
        _closed = true;
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
        _service.OnVideoClosed(this);
    }

    protected override void Update()
    {
        if (_closed) return;
        float dt = Farmline.Engine.Core.Time.UnscaledDeltaTime;
        _elapsed += dt;
        // Adds a share of the fade per frame: 0.018 seconds raises the alpha by 0.1, and the card
        // is opaque after 0.18 seconds.
        _group.Alpha = Math.Min(1f, _group.Alpha + dt / FadeSeconds);
        // The cartoon slows to about a third of its speed once the reward is earned.
        _screen.Time += _completed ? dt * 0.35f : dt;

        // Tested before completion, so the early close wins when one long frame passes both
        // limits: with limits of 2 and 5, a jump from 1.9 to 5.1 closes without a reward.
        if (_closeEarlyAfter is { } early && !_completed && _elapsed >= early)
        {
            Close();
            return;
        }

        if (!_completed && _elapsed >= _duration)
        {
            // Set first so that Refresh paints the earned state, the service's listeners already
            // see IsCompleted, and later frames cannot report completion again.
            _completed = true;
            Refresh();
            _service.OnVideoCompleted();
            return;
        }

        Refresh();
    }

    /// <summary>
    /// After Close the flag is already set, so only a destruction from elsewhere reports here. The
    /// null check covers a component destroyed before Open gave it a service.
    /// </summary>
    protected override void OnDestroy()
    {
        // Destroyed with its engine or by someone else: the service must not wait for a close forever.
        if (_closed || _service is null) return;
        _closed = true;
        _service.OnVideoClosed(this);
    }

    private void Refresh()
    {
        float left = SecondsLeft;
        // Bar and ring run in opposite directions: 2 seconds into a 5-second video the bar is 0.4
        // full and the ring has 0.6 left.
        _progress.FillAmount = _duration <= 0 ? 1f : Math.Clamp(_elapsed / _duration, 0f, 1f);
        _ring.Fraction = _duration <= 0 ? 0f : left / _duration;
        _ring.Done = _completed;
        if (_completed)
        {
            _seconds.Value = "";
            _status.Value = "Reward earned!";
            _status.Color = UiTheme.Green.Shade(-0.25f);
            _hint.Value = "Close the video to collect it";
            _closeBody.Color = UiTheme.Green;
            return;
        }

        // Rounds up, so 4.2 seconds left shows 5 and 0.3 shows 1; zero is not shown, because
        // completion takes the branch above.
        int whole = (int)MathF.Ceiling(left);
        _seconds.Value = whole.ToString(CultureInfo.InvariantCulture);
        _status.Value = whole == 1 ? "Reward in 1 second" : $"Reward in {whole.ToString(CultureInfo.InvariantCulture)} seconds";
        _status.Color = UiTheme.Ink;
        _hint.Value = "Closing now forfeits the reward";
        _closeBody.Color = Color.Hex("#B9A48A");
    }

    // The card's measures, in the interface canvas's reference units.
    private const float CardWidth = 920f;
    /// <summary>
    /// The card's width less its side padding: 920 - 48 - 48 = 824.
    /// </summary>
    private const float ContentWidth = 824f;
    private const float RowSpacing = 24f;
    private static readonly Padding CardPadding = new(48, 48, 60, 48);

    /// <summary>
    /// Creates the widget tree and fills the fields that Update and Refresh use. The card's height
    /// comes from its column of rows; the ad tag and close button ignore that layout and are
    /// anchored to the corners. Alpha starts at 0 for Update to raise.
    /// </summary>
    private void Build()
    {
        var root = GameObject.Transform;
        _group = GameObject.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;

        LayoutNode.Of((RectTransform)root)
            .Add(p => UiFactory.Image(p, "Backdrop", new Color(0.04f, 0.05f, 0.08f, 0.82f)), b => b.Fill())
            .Add(p => UiFactory.Panel(p, "Card", UiTheme.Cream), out var card, c => c
                .Anchor(AnchorPreset.Center, new Vector2(CardWidth, 0))
                .Width(CardWidth)
                .FitHeight()
                .Column(RowSpacing, CardPadding, TextAnchor.UpperCenter, stretchWidth: false)
                .Add(p => AdTag(p), tag => tag.IgnoreLayout().Anchor(AnchorPreset.TopLeft, new Vector2(104, 56), new Padding(64, 0, 56, 0)))
                .Add(p => Title(p), t => t.Size(620, 90))
                .Add(p => UiFactory.Image(p, "Screen Frame", Color.Hex("#2E2A33"), radius: 34), frame => frame
                    .Size(ContentWidth, 500)
                    .Add(p => new GameObject("Screen", p, rect: true).AddComponent<VideoScreen>(), out _screen, screen => screen.Fill(Padding.All(18))))
                .Add(p => ProgressBack(p), back => back.Size(ContentWidth, 26))
                .Child("Countdown", ring => ring
                    .Size(230, 230)
                    .With(n => _ring = n.GameObject.AddComponent<CountdownRing>())
                    .Add(p => UiFactory.Label(p, "", 96, UiTheme.Ink, TextAnchor.MiddleCenter, "Seconds"), out _seconds, l => l.Fill()))
                .Add(p => UiFactory.Label(p, "", UiTheme.FontBody * 1.1f, UiTheme.Ink, TextAnchor.MiddleCenter, "Status"), out _status, l => l.Size(820, 64))
                .Add(p => UiFactory.Label(p, "", UiTheme.FontSmall, UiTheme.InkSoft, TextAnchor.MiddleCenter, "Hint"), out _hint, l => l.Size(820, 52)));

        card.OutlineWidth = 6;
        card.OutlineColor = UiTheme.CreamDark.Shade(-0.12f);
        // The frame was not kept in a variable, so it is reached as the screen's parent.
        _screen.RectTransform.ParentRect!.GameObject.GetComponent<Image>()!.RaycastTarget = false;

        CloseButton = UiFactory.Button(card.Transform, "×", Close, Color.Hex("#B9A48A"), "Close", 64);
        // The offset of -12 pushes the 104-unit button past the card's corner, leaving its centre
        // 40 units inside both edges. The corner radius of 52, half its size, makes it round.
        LayoutNode.Of(CloseButton).IgnoreLayout().Anchor(AnchorPreset.TopRight, new Vector2(104, 104), new Padding(0, 40 - 52, 40 - 52, 0));
        _closeBody = CloseButton.GetComponent<Image>()!;
        _closeBody.CornerRadius = 52;

        _ring.Color = UiTheme.Orange;
        _seconds.Bold = true;
        _status.Bold = true;
    }

    /// <summary>
    /// Keeps the moving fill in _progress but returns its parent, the track, so that the caller's
    /// size applies to the track and the fill stays inset within it.
    /// </summary>
    private RectTransform ProgressBack(RectTransform parent)
    {
        _progress = UiFactory.ProgressBar(parent, 0, UiTheme.Orange, "Video Progress");
        LayoutNode.Of(_progress).Fill(new Padding(5, 5, 4, 4));
        return _progress.RectTransform.ParentRect!;
    }

    private static Image AdTag(RectTransform parent)
    {
        var tag = UiFactory.Image(parent, "Ad Tag", UiTheme.Orange, radius: 22);
        tag.RaycastTarget = false;
        var tagText = UiFactory.Label(tag.Transform, "AD", UiTheme.FontSmall, Color.White);
        tagText.Bold = true;
        LayoutNode.Of(tagText).Fill();
        return tag;
    }

    private static Text Title(RectTransform parent)
    {
        var title = UiFactory.Label(parent, "Rewarded video", UiTheme.FontTitle, UiTheme.Ink, TextAnchor.MiddleCenter, "Title");
        title.Bold = true;
        return title;
    }
}

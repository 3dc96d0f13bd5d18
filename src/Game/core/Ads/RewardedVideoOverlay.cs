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
    private float? _closeEarlyAfter;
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
        GameObject.DontDestroyOnLoad(root);
        var overlay = root.AddComponent<RewardedVideoOverlay>();
        overlay._service = service;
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
        _group.Alpha = Math.Min(1f, _group.Alpha + dt / FadeSeconds);
        _screen.Time += _completed ? dt * 0.35f : dt;

        if (_closeEarlyAfter is { } early && !_completed && _elapsed >= early)
        {
            Close();
            return;
        }

        if (!_completed && _elapsed >= _duration)
        {
            _completed = true;
            Refresh();
            _service.OnVideoCompleted();
            return;
        }

        Refresh();
    }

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

        int whole = (int)MathF.Ceiling(left);
        _seconds.Value = whole.ToString(CultureInfo.InvariantCulture);
        _status.Value = whole == 1 ? "Reward in 1 second" : $"Reward in {whole.ToString(CultureInfo.InvariantCulture)} seconds";
        _status.Color = UiTheme.Ink;
        _hint.Value = "Closing now forfeits the reward";
        _closeBody.Color = Color.Hex("#B9A48A");
    }

    private void Build()
    {
        var root = GameObject.Transform;
        _group = GameObject.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;

        var backdrop = UiFactory.Image(root, "Backdrop", new Color(0.04f, 0.05f, 0.08f, 0.82f));
        backdrop.RectTransform.Stretch();

        var card = UiFactory.Panel(root, "Card", UiTheme.Cream);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 1240));
        card.OutlineWidth = 6;
        card.OutlineColor = UiTheme.CreamDark.Shade(-0.12f);
        var top = new Vector2(0.5f, 1);

        var tag = UiFactory.Image(card.Transform, "Ad Tag", UiTheme.Orange, radius: 22);
        tag.RaycastTarget = false;
        tag.RectTransform.Place(new Vector2(0, 1), new Vector2(64, -56), new Vector2(104, 56));
        var tagText = UiFactory.Label(tag.Transform, "AD", UiTheme.FontSmall, Color.White);
        tagText.Bold = true;
        tagText.RectTransform.Stretch();

        var title = UiFactory.Label(card.Transform, "Rewarded video", UiTheme.FontTitle, UiTheme.Ink, TextAnchor.MiddleCenter, "Title");
        title.Bold = true;
        title.RectTransform.Place(top, new Vector2(0, -84), new Vector2(620, 90));

        CloseButton = UiFactory.Button(card.Transform, "×", Close, Color.Hex("#B9A48A"), "Close", 64);
        CloseButton.RectTransform.Place(Vector2.One, new Vector2(-40, -40), new Vector2(104, 104));
        _closeBody = CloseButton.GetComponent<Image>()!;
        _closeBody.CornerRadius = 52;

        var frame = UiFactory.Image(card.Transform, "Screen Frame", Color.Hex("#2E2A33"), radius: 34);
        frame.RaycastTarget = false;
        frame.RectTransform.Place(top, new Vector2(0, -170), new Vector2(824, 500));
        _screen = new GameObject("Screen", frame.Transform, rect: true).AddComponent<VideoScreen>();
        _screen.RectTransform.Stretch(18, 18, 18, 18);

        var bar = UiFactory.ProgressBar(card.Transform, 0, UiTheme.Orange, "Video Progress");
        bar.RectTransform.Stretch(5, 4, 5, 4);
        var back = bar.RectTransform.ParentRect!;
        back.Place(top, new Vector2(0, -696), new Vector2(824, 26));
        _progress = bar;

        var ringHolder = UiFactory.Rect(card.Transform, "Countdown");
        ringHolder.Place(top, new Vector2(0, -790), new Vector2(230, 230));
        _ring = ringHolder.GameObject.AddComponent<CountdownRing>();
        _ring.Color = UiTheme.Orange;
        _seconds = UiFactory.Label(ringHolder, "", 96, UiTheme.Ink, TextAnchor.MiddleCenter, "Seconds");
        _seconds.Bold = true;
        _seconds.RectTransform.Stretch();

        _status = UiFactory.Label(card.Transform, "", UiTheme.FontBody * 1.1f, UiTheme.Ink, TextAnchor.MiddleCenter, "Status");
        _status.Bold = true;
        _status.RectTransform.Place(top, new Vector2(0, -1068), new Vector2(820, 64));
        _hint = UiFactory.Label(card.Transform, "", UiTheme.FontSmall, UiTheme.InkSoft, TextAnchor.MiddleCenter, "Hint");
        _hint.RectTransform.Place(top, new Vector2(0, -1140), new Vector2(820, 52));
    }
}

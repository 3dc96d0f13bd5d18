using System.Globalization;
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;
using Game.Infrastructure;
using Game.Models;
using L = Farmline.Engine.Localization.Localization;

namespace Game.UI;

/// <summary>
/// The toasts of the interface. Text toasts say why an action was refused and show at once; reward
/// toasts show what an item just granted and queue, starting at least <see cref="NoticeDelay"/> apart,
/// so a pack's rewards appear one by one. Each kind has a fixed pool of views used in turn.
/// </summary>
public class NoticeController : Singleton<NoticeController>, ISceneBound
{
    /// <summary>Seconds of a toast's rise; it is hidden at the end.</summary>
    public const float NoticeDuration = 1.5f;

    /// <summary>Minimum spacing of reward toasts, in fixed-step seconds.</summary>
    public const float NoticeDelay = 0.525f;

    public const float FadeDelay = 0.75f;
    public const float FadeDuration = 0.45f;

    /// <summary>Where a toast starts and ends its rise, as fractions of the screen height, centred.</summary>
    public const float StartHeight = 0.6f;

    public const float EndHeight = 0.85f;

    private TermByNoticeId[] _termsByNoticeId = [];
    private NoticeView[] _noticeViews = [];
    private RewardNoticeView[] _itemViews = [];
    private Vector2 _startPosition;
    private Vector2 _endPosition;
    private int _currentNoticeIndex;
    private int _currentItemIndex;
    private float _noticeDelay;
    private float _timeSinceLastNotice;
    private readonly Queue<ItemModel> _noticeQueue = new();
    private ScreenState? _screen;

    /// <summary>Screen point (pixels, origin bottom-left) where toasts start.</summary>
    public Vector2 StartPosition => _startPosition;

    public Vector2 EndPosition => _endPosition;

    /// <summary>Reward toasts waiting for their turn.</summary>
    public int QueuedRewardCount => _noticeQueue.Count;

    public IReadOnlyList<NoticeView> NoticeViews => _noticeViews;

    public IReadOnlyList<RewardNoticeView> ItemViews => _itemViews;

    public IReadOnlyList<TermByNoticeId> TermsByNoticeId => _termsByNoticeId;

    /// <summary>Hands the controller its term pairs and its two pools, as the scene lays them out.</summary>
    public void Setup(TermByNoticeId[] termsByNoticeId, NoticeView[] noticeViews, RewardNoticeView[] itemViews)
    {
        _termsByNoticeId = termsByNoticeId ?? [];
        _noticeViews = noticeViews ?? [];
        _itemViews = itemViews ?? [];
        _currentNoticeIndex = 0;
        _currentItemIndex = 0;
    }

    /// <summary>Shows the text toast of <paramref name="noticeId"/> at once; nothing when it has no text.</summary>
    public void ShowNotice(NoticeId noticeId)
    {
        string text = GetLocalizationByNoticeId(noticeId);
        if (text.Length == 0 || _noticeViews.Length == 0) return;

        _currentNoticeIndex %= _noticeViews.Length;
        var view = _noticeViews[_currentNoticeIndex];
        _currentNoticeIndex = (_currentNoticeIndex + 1) % _noticeViews.Length;
        if (view is not { IsValid: true }) return;

        view.SetIcon(IconOf(noticeId));
        SetupViewAnimation(view.CanvasGroup, () => view.Hide(true));
        view.Show(text, true, false, false);
    }

    /// <summary>Queues the reward toast of an item that was just granted.</summary>
    public void ShowNotice(ItemModel itemModel)
    {
        ArgumentNullException.ThrowIfNull(itemModel);
        _noticeQueue.Enqueue(itemModel);
        TryToShowNewNotice();
    }

    /// <summary>The translated text of the first pair for <paramref name="noticeId"/>; empty when there is none.</summary>
    public string GetLocalizationByNoticeId(NoticeId noticeId)
    {
        foreach (var pair in _termsByNoticeId)
        {
            if (pair is not null && pair.NoticeId == noticeId) return L.Translate(pair.Term);
        }

        return "";
    }

    /// <summary>
    /// Shows a text toast through the loaded interface. Game rules reach this through the notice sink and
    /// stop; without the interface (a test of the rules alone) the refusal is only logged.
    /// </summary>
    public static void ShowTextNotice(NoticeId noticeId)
    {
        if (TryGetInstance(out var notices)) notices.ShowNotice(noticeId);
        else Log.Info(string.Create(CultureInfo.InvariantCulture, $"Notice {noticeId} not shown: no interface"));
    }

    /// <summary>Queues a reward toast through the loaded interface; see <see cref="ShowTextNotice"/>.</summary>
    public static void ShowRewardNotice(ItemModel itemModel)
    {
        if (TryGetInstance(out var notices)) notices.ShowNotice(itemModel);
        else Log.Info($"Reward notice for {itemModel?.GetType().Name} not shown: no interface");
    }

    protected override void Awake()
    {
        _noticeDelay = NoticeDelay;
        _timeSinceLastNotice = 0;
        _screen = GameEngine.Current.Screen;
        _screen.Resized += PlaceFromScreen;
        PlaceFromScreen();
        ItemDevTools.Register();
    }

    protected override void OnDestroy()
    {
        if (_screen is not null) _screen.Resized -= PlaceFromScreen;
    }

    protected override void FixedUpdate()
    {
        _timeSinceLastNotice += Time.FixedDeltaTime;
        TryToShowNewNotice();
    }

    // A desktop window can be resized at any time; toasts keep to the middle of the window.
    private void PlaceFromScreen()
    {
        var screen = _screen ?? GameEngine.Current.Screen;
        _startPosition = new Vector2(screen.Width * 0.5f, screen.Height * StartHeight);
        _endPosition = new Vector2(screen.Width * 0.5f, screen.Height * EndHeight);
    }

    private void TryToShowNewNotice()
    {
        if (_noticeQueue.Count == 0 || _timeSinceLastNotice < _noticeDelay || _itemViews.Length == 0) return;
        ShowNextNotice();
    }

    // Apart from TryToShowNewNotice, which runs every fixed step: the closure over the view is only made
    // when a toast really starts.
    private void ShowNextNotice()
    {
        _timeSinceLastNotice = 0;
        var item = _noticeQueue.Dequeue();

        _currentItemIndex %= _itemViews.Length;
        var view = _itemViews[_currentItemIndex];
        _currentItemIndex = (_currentItemIndex + 1) % _itemViews.Length;
        if (view is not { IsValid: true }) return;

        try
        {
            SetupViewAnimation(view.CanvasGroup, () =>
            {
                view.Hide(true);
                TryToShowNewNotice();
            });
            view.Show(item, true, false, false);
        }
        catch (Exception ex)
        {
            // The item was granted already; only its toast is lost, and the queue goes on.
            Log.Exception(ex);
            Tween.KillTweensOf(view.CanvasGroup);
            Tween.KillTweensOf(view.Transform);
            view.Hide(true);
        }
    }

    /// <summary>
    /// Starts a toast's rise and fade. A reused view drops its previous toast at once: its tweens are
    /// killed without completing, so that toast's end-of-rise actions never run.
    /// </summary>
    private void SetupViewAnimation(CanvasGroup view, Action onRiseEnd)
    {
        var transform = view.Transform;
        transform.Position = new Vector3(_startPosition, 0);
        Tween.KillTweensOf(view);
        Tween.KillTweensOf(transform);
        transform.SetAsLastSibling();

        Tween.To(() => view.Alpha, a => view.Alpha = a, 0f, FadeDuration)
            .SetDelay(FadeDelay)
            .SetEase(Ease.InQuad)
            .SetTarget(view)
            .SetOwner(view);
        transform.TweenMove(new Vector3(_endPosition, 0), NoticeDuration)
            .SetEase(Ease.InQuart)
            .SetOwner(view)
            .OnComplete(onRiseEnd);
    }

    private static string? IconOf(NoticeId noticeId) => noticeId switch
    {
        NoticeId.NoMoney => SpriteNames.Coin,
        NoticeId.ComingSoon => SpriteNames.Lock,
        NoticeId.NoVideoAvailable => SpriteNames.Video,
        NoticeId.MaxLevel => SpriteNames.Star,
        NoticeId.YouGet => SpriteNames.Gift,
        NoticeId.NoEvent => SpriteNames.Event,
        _ => null,
    };
}

/// <summary>The localization term of one text toast.</summary>
public class TermByNoticeId
{
    public NoticeId NoticeId;
    public string Term = "";

    public TermByNoticeId() { }

    public TermByNoticeId(NoticeId noticeId, string term)
    {
        NoticeId = noticeId;
        Term = term;
    }
}

using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;

namespace Game.UI;

/// <summary>
/// Builds the toast layer of the interface scene: a canvas above the windows with the notice controller,
/// its term pairs and its two pools of views.
/// </summary>
public static class NoticeLayer
{
    /// <summary>Above every window, below the developer panel.</summary>
    public const int SortOrder = 500;

    public const int NoticePoolSize = 3;

    /// <summary>At the reward spacing three toasts overlap; a fourth view keeps a slow frame from cutting one short.</summary>
    public const int RewardPoolSize = 4;

    private static readonly Color CardShadow = new(0.05f, 0.02f, 0.06f, 0.35f);
    private static readonly Color IconDisc = Palette.Cream;

    /// <summary>The text toasts and their localization terms.</summary>
    public static TermByNoticeId[] DefaultTerms() =>
    [
        new(NoticeId.NoMoney, "Notice/NoMoney"),
        new(NoticeId.ComingSoon, "Notice/ComingSoon"),
        new(NoticeId.NoVideoAvailable, "Notice/NoVideoAvailable"),
        new(NoticeId.MaxLevel, "Notice/MaxLevel"),
        new(NoticeId.YouGet, "Notice/YouGet"),
        new(NoticeId.NoEvent, "Notice/NoEvent"),
        new(NoticeId.SaveFailed, "Notice/SaveFailed"),
        new(NoticeId.SaveFromNewerVersion, "Notice/SaveFromNewerVersion"),
    ];

    public static NoticeController Build()
    {
        var canvas = UiFactory.Canvas("Notices", SortOrder);
        var root = canvas.Transform;
        var noticeViews = new NoticeView[NoticePoolSize];
        for (int i = 0; i < noticeViews.Length; i++) noticeViews[i] = BuildNoticeView(root, i);
        var itemViews = new RewardNoticeView[RewardPoolSize];
        for (int i = 0; i < itemViews.Length; i++) itemViews[i] = BuildRewardView(root, i);

        var controller = canvas.GameObject.AddComponent<NoticeController>();
        controller.Setup(DefaultTerms(), noticeViews, itemViews);
        return controller;
    }

    private static NoticeView BuildNoticeView(Transform parent, int index)
    {
        var card = Card(parent, $"Notice View {index}", WindowSkin.NoticePadding);
        var disc = UiFactory.Image(card.Transform, "Icon Disc", IconDisc, radius: 46);
        disc.RaycastTarget = false;
        LayoutNode.Of(disc).Size(WindowSkin.NoticeIconDisc, WindowSkin.NoticeIconDisc);
        var icon = UiFactory.Icon(disc.Transform, SpriteNames.Coin, new Vector2(WindowSkin.NoticeIconDisc, WindowSkin.NoticeIconDisc));
        LayoutNode.Of(icon).Fill(Padding.All(WindowSkin.NoticeIconInset));

        var label = Label(card.Transform, "Label", WindowSkin.NoticeFontSize, Color.White);
        var view = card.GameObject.AddComponent<NoticeView>();
        view.Bind(label, icon);
        return view;
    }

    private static RewardNoticeView BuildRewardView(Transform parent, int index)
    {
        var card = Card(parent, $"Reward Notice View {index}", WindowSkin.RewardNoticePadding);
        var icon = UiFactory.Icon(card.Transform, SpriteNames.Coin, new Vector2(WindowSkin.RewardNoticeIcon, WindowSkin.RewardNoticeIcon));
        LayoutNode.Of(icon).Size(WindowSkin.RewardNoticeIcon, WindowSkin.RewardNoticeIcon);

        var currency = Label(card.Transform, "Currency", WindowSkin.RewardNoticeFontSize, Palette.Gold);
        var boosterTime = Label(card.Transform, "Booster Time", WindowSkin.RewardNoticeDetailFontSize, Color.White);
        boosterTime.GameObject.SetActive(false);
        var mult = Label(card.Transform, "Mult", WindowSkin.RewardNoticeDetailFontSize, Palette.Orange);
        mult.GameObject.SetActive(false);

        var view = card.GameObject.AddComponent<RewardNoticeView>();
        view.Bind(icon, boosterTime, currency, mult);
        return view;
    }

    /// <summary>A hidden toast card that sizes itself to its row of contents, centred on its pivot.</summary>
    private static Image Card(Transform parent, string name, Padding padding)
    {
        var go = new GameObject(name, parent, rect: true);
        // Hung at the canvas's lower-left corner with its pivot in the middle: the controller moves it
        // along its path in screen points, and the row below sizes it.
        go.RectTransform!.Anchor(AnchorPreset.BottomLeft).Pivot = new Vector2(0.5f, 0.5f);

        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var card = go.AddComponent<Image>();
        card.Sprite = SpriteNames.Toast;
        card.Type = ImageType.Sliced;
        // The sprite's pill ends are drawn for its own height; twice the border keeps them round here.
        card.BorderScale = 2f;
        card.RaycastTarget = false;
        var shadow = go.AddComponent<Shadow>();
        shadow.Offset = new Vector2(0, -10);
        shadow.Softness = 18;
        shadow.Color = CardShadow;

        LayoutNode.Of(card).Row(WindowSkin.NoticeSpacing, padding).FitContent();
        return card;
    }

    private static Text Label(Transform parent, string name, float size, Color color)
    {
        var label = UiFactory.Label(parent, "", size, color, TextAnchor.MiddleLeft, name);
        label.Bold = true;
        label.Wrap = false;
        var outline = label.GameObject.AddComponent<Shadow>();
        outline.Offset = new Vector2(0, -3);
        outline.Color = Palette.Ink.WithAlpha(0.8f);
        return label;
    }
}

using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;

namespace Game.UI;

/// <summary>A nine-slice panel look: the sprite and how thick its border draws.</summary>
public sealed record PanelStyle(string Sprite, float BorderScale);

/// <summary>
/// The look of every window, defined once: sizes and margins in the windows canvas's reference units,
/// font sizes, colours and the nine-slice panels. Windows take their measures from here, never their own.
/// </summary>
public static class WindowSkin
{
    // Panels
    public static readonly PanelStyle Frame = new(SpriteNames.WindowFrame, 1.5f);
    public static readonly PanelStyle TitleRibbon = new(SpriteNames.Ribbon, 2f);
    public static readonly PanelStyle ButtonPanel = new(SpriteNames.ButtonGreen, 2f);

    /// <summary>The width of an ordinary window's panel.</summary>
    public const float WindowWidth = 940f;

    /// <summary>The width of a small popup (a question with one to three buttons).</summary>
    public const float PopupWidth = 860f;

    /// <summary>Room inside the frame's border around a window's content.</summary>
    public static readonly Padding PanelPadding = new(70, 70, 0, 70);

    public const float TitleHeight = 136f;

    /// <summary>How far the middle of the title ribbon sits above the frame's top edge.</summary>
    public const float TitleLift = 8f;

    public const float TitleWidth = 760f;

    /// <summary>The content starts this far below the frame's top edge, under the ribbon.</summary>
    public const float TitleClearance = 120f;

    public static readonly Padding TitleTextInset = new(130, 130, 18, 34);

    public const float TitleFontSize = 58f;
    public const float TitleMinFontSize = 30f;

    public const float BodyFontSize = 42f;
    public const float BodyMinFontSize = 26f;
    /// <summary>A big amount of currency shown on its own line (a payout, a reward).</summary>
    public const float AmountFontSize = 96f;
    public const float BodyLineSpacing = 1.15f;

    /// <summary>The height of one row of a list or of a parameter table.</summary>
    public const float RowHeight = 120f;

    /// <summary>Between the rows of a window's content.</summary>
    public const float Spacing = 24f;

    /// <summary>Between the buttons of a button row.</summary>
    public const float ButtonSpacing = 30f;

    public static readonly Vector2 MainButton = new(560, 150);
    public const float MainButtonFontSize = 56f;
    public static readonly Vector2 SecondaryButton = new(385, 116);
    public const float SecondaryButtonFontSize = 38f;
    public static readonly Padding ButtonLabelInset = new(26, 26, 14, 26);
    public const float ButtonBorderScale = 2f;

    public const float IconSize = 230f;
    public const float SmallIconSize = 200f;

    public const float CloseButtonSize = 112f;

    /// <summary>How far the close button overhangs the frame's top and right edges.</summary>
    public const float CloseButtonOverhang = CloseButtonSize / 2 - 24f;

    public static readonly Color Dim = new(0.09f, 0.05f, 0.14f, 0.6f);
    public static readonly Color BodyText = Color.Hex("#4B3222");

    /// <summary>The fill of a cell of a grid inside a window (a day of a calendar, a slot).</summary>
    public static readonly Color Cell = Color.Hex("#F1DDB6");
    public static readonly Color TitleShadow = Color.Hex("#7A1E2B");
    public static readonly Color PanelShadow = new(0, 0, 0, 0.35f);
    public static readonly Vector2 PanelShadowOffset = new(0, -18);
    public const float PanelShadowSoftness = 28f;

    // The HUD's top bar

    /// <summary>
    /// The width the top bar's counters keep: a wide window centres them in this band at the top instead
    /// of spreading them to its edges.
    /// </summary>
    public const float HudBarWidth = 1080f;

    public static readonly Padding HudBarPadding = new(24, 24, 26, 0);
    public const float HudColumnSpacing = 12f;
    public const float HudRowSpacing = 12f;

    /// <summary>A counter pill of the top bar: its size and the largest size of its figure.</summary>
    public sealed record PillStyle(Vector2 Size, float FontSize);

    public static readonly PillStyle GoldPill = new(new Vector2(440, 104), 56);
    public static readonly PillStyle IncomePill = new(new Vector2(340, 80), 46);
    public static readonly PillStyle HardCurrencyPill = new(new Vector2(250, 92), 50);

    /// <summary>Room beside the counters for the prestige level (left) and the settings and camera buttons (right).</summary>
    public static readonly Vector2 HudLeftSlot = new(220, 188);

    public static readonly Vector2 HudRightSlot = new(250, 92);

    // The toast cards, which size themselves to their row of contents

    public static readonly Padding NoticePadding = new(26, 48, 20, 20);
    public static readonly Padding RewardNoticePadding = new(22, 44, 16, 16);
    public const float NoticeSpacing = 22f;
    public const float NoticeIconDisc = 92f;
    public const float NoticeIconInset = 11f;
    public const float RewardNoticeIcon = 112f;
    public const float NoticeFontSize = 44f;
    public const float RewardNoticeFontSize = 60f;
    public const float RewardNoticeDetailFontSize = 56f;
}

using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Farmline.Engine.World;

namespace Game.UI;

/// <summary>The pieces of the top bar that other parts of the interface fill or drive.</summary>
public sealed class TopBarView
{
    public required RectTransform Root { get; init; }
    public required SoftCurrencyVFXController Soft { get; init; }
    public required HardCurrencyVFX Hard { get; init; }
    public required IdleVFX Idle { get; init; }

    /// <summary>The offline-income field's opacity: 1 shown, 0 hidden.</summary>
    public required CanvasGroup IdleCashPanel { get; init; }

    /// <summary>Room on the left for the location's prestige level.</summary>
    public required RectTransform LeftSlot { get; init; }

    /// <summary>Room on the right for the settings and camera buttons.</summary>
    public required RectTransform RightSlot { get; init; }
}

/// <summary>
/// Builds the top bar: the gold counter in the middle with the offline income under it and the hard
/// currency on the right, each a rounded pill with its icon. Sizes are in the canvas's reference units.
/// </summary>
public static class HudTopBar
{
    public const float Height = 236f;

    private static readonly Color PillColor = new(0.19f, 0.12f, 0.07f, 0.62f);
    private static readonly Color PillEdge = new(1f, 0.94f, 0.8f, 0.35f);

    public static TopBarView Build(RectTransform parent)
    {
        var root = UiFactory.Rect(parent, "Top Bar");
        RectTransform left = null!, right = null!;
        PillParts gold = null!, idle = null!, hard = null!;
        // Three columns in a band of fixed width at the top centre: a wide window keeps the counters
        // together over the middle of the farm instead of spreading them to its far edges.
        LayoutNode.Of(root)
            .Anchor(AnchorPreset.TopCenter, new Vector2(WindowSkin.HudBarWidth, Height))
            .Row(WindowSkin.HudColumnSpacing, WindowSkin.HudBarPadding, TextAnchor.UpperCenter)
            .Child("Left Slot", l => left = l.Size(WindowSkin.HudLeftSlot).Rect)
            .Child("Counters", middle => middle
                .Flexible(width: 1)
                .Column(WindowSkin.HudRowSpacing, align: TextAnchor.UpperCenter, stretchWidth: false)
                .Add(p => (gold = Pill<SNUITextGrossing>(p, "Gold", SpriteNames.Coin, WindowSkin.GoldPill)).Rect)
                .Add(p => (idle = Pill<SNUIPerSecondTextGrossing>(p, "Offline Income", SpriteNames.Timer, WindowSkin.IncomePill)).Rect))
            .Child("Right Column", column => column
                .Column(WindowSkin.HudRowSpacing, align: TextAnchor.UpperRight, stretchWidth: false)
                .Add(p => (hard = Pill<UITextGrossing>(p, "Hard Currency", SpriteNames.Gem, WindowSkin.HardCurrencyPill)).Rect)
                .Child("Right Slot", r => right = r.Size(WindowSkin.HudRightSlot).Rect));

        var soft = gold.Rect.GameObject.AddComponent<SoftCurrencyVFXController>();
        Wire(soft, gold);

        var idleCounter = idle.Rect.GameObject.AddComponent<IdleVFX>();
        Wire(idleCounter, idle);
        var idlePanel = idle.Rect.GameObject.AddComponent<CanvasGroup>();
        idle.Grossing.UpdateProgress(0);

        var hardCounter = hard.Rect.GameObject.AddComponent<HardCurrencyVFX>();
        Wire(hardCounter, hard);

        return new TopBarView
        {
            Root = root,
            Soft = soft,
            Hard = hardCounter,
            Idle = idleCounter,
            IdleCashPanel = idlePanel,
            LeftSlot = left,
            RightSlot = right,
        };
    }

    private static void Wire<T>(CurrencyVFXController<T> counter, PillParts pill) where T : struct, IComparable<T>
    {
        counter.TextGrossing = pill.Grossing;
        counter.IncreaseParticles = [pill.Gain];
        counter.DecreaseParticles = [pill.Spend];
        counter.PunchTarget = pill.Icon.Transform;
    }

    private sealed record PillParts(RectTransform Rect, Image Icon, UITextGrossing Grossing, ParticleSystem Gain, ParticleSystem Spend);

    private static PillParts Pill<TGrossing>(RectTransform parent, string name, string icon, WindowSkin.PillStyle style)
        where TGrossing : UITextGrossing, new()
    {
        var (size, fontSize) = (style.Size, style.FontSize);
        float h = size.Y;
        var body = UiFactory.Panel(parent, name, PillColor, radius: h / 2, shadow: false);
        body.RaycastTarget = false;
        body.OutlineWidth = 3;
        body.OutlineColor = PillEdge;
        LayoutNode.Of(body).Size(size);

        var label = UiFactory.Label(body.Transform, "", fontSize, Color.White, TextAnchor.MiddleCenter, "Value");
        label.Bold = true;
        label.Wrap = false;
        label.AutoSize = true;
        label.MaxSize = fontSize;
        label.MinSize = fontSize * 0.5f;
        LayoutNode.Of(label).Fill(new Padding(h * 1.1f, h * 0.32f, 4, 4));
        var outline = label.GameObject.AddComponent<Shadow>();
        outline.Offset = new Vector2(0, -3);
        outline.Color = new Color(0, 0, 0, 0.45f);
        var grossing = label.GameObject.AddComponent<TGrossing>();
        grossing.Label = label;

        float iconSize = h * 1.18f;
        var image = UiFactory.Icon(body.Transform, icon, new Vector2(iconSize, iconSize), "Icon");
        LayoutNode.Of(image).Anchor(AnchorPreset.MiddleLeft, new Vector2(iconSize, iconSize), new Padding(IconCentre(h) - iconSize / 2, 0, 0, 0));

        var gain = Burst(body.Transform, "Gain Burst", icon, h, up: true);
        var spend = Burst(body.Transform, "Spend Burst", icon, h, up: false);
        return new PillParts(body.RectTransform, image, grossing, gain, spend);
    }

    // The icon overhangs the pill's left end by an eighth of its height.
    private static float IconCentre(float h) => h * 1.18f * 0.5f - h * 0.12f;

    /// <summary>A spray of small icons from the pill's icon: up and out on a gain, falling on a spend.</summary>
    private static ParticleSystem Burst(Transform pill, string name, string sprite, float h, bool up)
    {
        var at = UiFactory.Rect(pill, name);
        LayoutNode.Of(at).Anchor(AnchorPreset.MiddleLeft, Vector2.Zero, new Padding(IconCentre(h), 0, 0, 0));
        var ps = at.GameObject.AddComponent<ParticleSystem>();
        ps.Sprite = sprite;
        ps.BurstCount = up ? 12 : 8;
        ps.Rate = 0;
        ps.Duration = 0.05f;
        ps.MaxParticles = 64;
        // The bar sits at the top edge: a gain pops up a little and rains back down over the pill; a spend drops away.
        ps.Direction = up ? 90 : -90;
        ps.Spread = up ? 130 : 70;
        ps.Speed = up ? new FloatRange(h * 3f, h * 5.5f) : new FloatRange(h * 1.5f, h * 3.5f);
        ps.Gravity = new Vector2(0, up ? -h * 24f : -h * 10f);
        ps.Lifetime = up ? new FloatRange(0.6f, 0.9f) : new FloatRange(0.5f, 0.7f);
        ps.StartSize = new FloatRange(h * 0.26f, h * 0.4f);
        ps.EndSizeFactor = up ? 0.7f : 0.5f;
        ps.FadeStart = 0.55f;
        ps.StartColor = up ? Color.White : new Color(1f, 0.75f, 0.7f, 0.9f);
        ps.AngularVelocity = new FloatRange(-240, 240);
        at.GameObject.AddComponent<UiParticles>().System = ps;
        return ps;
    }
}

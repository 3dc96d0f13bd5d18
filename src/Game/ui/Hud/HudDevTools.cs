using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Scenes;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;
using Farmline.Engine.World;
using Game.Core;

namespace Game.UI;

/// <summary>Developer-panel entries for the top bar's counters and the scene-anchored interface.</summary>
public static class HudDevTools
{
    public const string Section = "HUD";

    /// <summary>How far one camera nudge moves the view, in world units.</summary>
    public const float CameraNudge = 1.5f;

    public static void Register()
    {
        DevPanel.RemoveSection(Section);
        DevPanel.AddButton(Section, "+100 gold", () => DataStorage.Instance.AddGoldMoney(100, false));
        DevPanel.AddButton(Section, "spend 50 gold", () => DataStorage.Instance.AddGoldMoney(-50, false));
        DevPanel.AddButton(Section, "silent +100 gold", () => AddGoldSilently(100));
        DevPanel.AddButton(Section, "+10 hard currency", () => DataStorage.Instance.AddHardMoney(10));
        DevPanel.AddStepper(Section, "offline income /s", () => (float)(HudView.Find()?.TopBar.Idle.LastValue ?? 0),
            v => HudView.Find()?.TopBar.Idle.SetValue(Math.Max(0, v)), 750, "0");
        DevPanel.AddButton(Section, "move scene marker", () => DevSceneMarker.MoveOrCreate());
        DevPanel.AddButton(Section, "camera up", () => NudgeCamera(CameraNudge));
        DevPanel.AddButton(Section, "camera down", () => NudgeCamera(-CameraNudge));
        DevPanel.AddReadout(Section, "gold label", () => HudView.Find()?.TopBar.Soft.TextGrossing?.Label?.Value ?? "-");
    }

    /// <summary>Gold that arrives without the burst, the way short offline income does.</summary>
    public static void AddGoldSilently(double amount)
    {
        SoftCurrencyShowController.SetAvailableShow(false);
        try
        {
            DataStorage.Instance.AddGoldMoney(amount, false);
        }
        finally
        {
            SoftCurrencyShowController.SetAvailableShow(true);
        }
    }

    /// <summary>Slides the view up or down; through the rig's target when a rig follows one, else the camera itself.</summary>
    public static void NudgeCamera(float dy)
    {
        var rig = SceneManager.FindFirstObjectOfType<CameraRig>();
        var moved = rig?.Follow ?? Camera.Main?.Transform;
        if (moved is null) return;
        Tween.KillTweensOf(moved);
        var to = moved.Position + new Vector3(0, dy, 0);
        moved.TweenMove(to, 0.6f).SetEase(Ease.InOutSine);
    }
}

/// <summary>
/// A developer's marker in the location scene with a label kept over it by a
/// <see cref="WorldRectTransformAlign"/>; each move sends it to the next spot around the view's centre.
/// </summary>
public sealed class DevSceneMarker : Component
{
    private static readonly Vector2[] Spots = [new(1.8f, 1.4f), new(-1.9f, -0.6f), new(0.4f, -2.2f), new(-1.2f, 2.4f)];

    private int _next;

    public WorldRectTransformAlign Align { get; private set; } = null!;

    /// <summary>The point the label is kept over, a little above the marker.</summary>
    public Transform LabelPoint { get; private set; } = null!;

    public static DevSceneMarker MoveOrCreate()
    {
        var marker = SceneManager.FindFirstObjectOfType<DevSceneMarker>() ?? Create();
        marker.MoveNext();
        return marker;
    }

    public static DevSceneMarker Create()
    {
        if (Camera.Main is null)
        {
            var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cameraObject.AddComponent<Camera>();
        }

        var go = new GameObject("Dev Scene Marker");
        var centre = Camera.Main!.Center;
        go.Transform.Position = new Vector3(centre, 0);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteNames.Star;
        sprite.SortingLayer = SortingLayers.Foreground;
        sprite.Size = new Vector2(0.7f, 0.7f);

        var point = new GameObject("Label Point", go.Transform);
        point.Transform.LocalPosition = new Vector3(0, 0.5f, 0);

        var marker = go.AddComponent<DevSceneMarker>();
        marker.LabelPoint = point.Transform;
        marker.Align = go.AddComponent<WorldRectTransformAlign>();
        marker.Align.uiObject = LabelTemplate;
        marker.Align.uiWorldTarget = point.Transform;
        marker.Align.parentContainer = HudView.Find()?.WorldAnchors;
        marker.Align.Init();
        return marker;
    }

    public void MoveNext()
    {
        var centre = Camera.Main?.Center ?? Vector2.Zero;
        var to = centre + Spots[_next++ % Spots.Length];
        Tween.KillTweensOf(Transform);
        Transform.TweenMove(new Vector3(to, Transform.Position.Z), 0.4f).SetEase(Ease.OutQuad);
    }

    /// <summary>A small pill whose bottom centre sits on the anchored point.</summary>
    private static readonly Prefab LabelTemplate = new("Marker Label", parent =>
    {
        var pill = UiFactory.Panel(parent!, "Marker Label", UiTheme.DarkPanel.WithAlpha(0.85f), radius: 30, shadow: false);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(220, 60));
        var text = UiFactory.Label(pill.Transform, "marker", 34, Color.White);
        text.Bold = true;
        text.RectTransform.Stretch();
        return pill.GameObject;
    });
}

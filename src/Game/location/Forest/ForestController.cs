using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Events;
using Farmline.Engine.World;
using Game.Controllers.Tutorial;
using Game.Core;
using Game.Infrastructure;
using Game.Models;
using Game.UI;
using Newtonsoft.Json.Linq;

namespace Game.Location.Controllers;

/// <summary>
/// The forests that close the farm row. After every fifth farm the current forest is offered instead of the
/// next plot: gold starts the clearing, a countdown follows, and a tap removes the trees, which opens the next
/// plot and lets the camera scroll on to the next forest. The last forest of the row never clears. The whole
/// clearing state lives in the location record, saved with the game.
/// </summary>
public class ForestController : Singleton<ForestController>, ISceneBound
{
    /// <summary>The panel stands this far below the forest's point, over the middle of the plot.</summary>
    public const float PanelDrop = -4f;

    /// <summary>The panel's centre is this far beside the road, a little inside the plot, so the whole card stays in view.</summary>
    public const float PanelColumnX = 5.2f;

    /// <summary>The forest objects, nearest first; the last one closes the row for good.</summary>
    public Transform[] forestTransforms = [];

    /// <summary>Raised after a forest was removed.</summary>
    public readonly ChangeEvent OnForestRemove = new();

    /// <summary>Raised each time the offer page is shown.</summary>
    public readonly ChangeEvent OnRemovePanelShow = new();

    /// <summary>The panel over the current forest, made at <see cref="Init"/>.</summary>
    public ForestUIController? _uiController;

    /// <summary>Keeps the panel over <see cref="_panelPoint"/>.</summary>
    public WorldRectTransformAlign? _rectTransformAlign;

    /// <summary>The burst shown where a forest is removed; none in a scene without effects.</summary>
    public ParticleSystem? _fellingDust;

    private Transform? _panelPoint;
    private bool _subscribed;

    /// <summary>The location's forest record; none before <see cref="Init"/>.</summary>
    public ForestModel? ForestModel { get; private set; }

    /// <summary>Forests that can be cleared: all but the last.</summary>
    public int RemovableCount => Math.Max(0, forestTransforms.Length - 1);

    /// <summary>Called once by the location after its buildings are set up.</summary>
    public void Init()
    {
        ForestModel = FarmLocationController.Instance.LocationModel.forestModel;
        _rectTransformAlign ??= GetComponentInChildren<WorldRectTransformAlign>();
        if (_rectTransformAlign is null)
        {
            Log.Error("The forest has no panel anchor; no forest can be offered");
            return;
        }

        _panelPoint ??= _rectTransformAlign.uiWorldTarget;
        _rectTransformAlign.parentContainer ??= HudView.Find()?.WorldAnchors;
        _rectTransformAlign.Init();
        _uiController = _rectTransformAlign.uiObjectInScene?.GetComponent<ForestUIController>();
        if (_uiController is null)
        {
            Log.Error("The forest panel could not be made; no forest can be offered");
            return;
        }

        _uiController.Init();
        _uiController.Hide();
        if (_subscribed) return;
        _subscribed = true;
        _uiController.unlockButton?.OnClick.AddListener(RemoveForest);
        OnRemovePanelShow.AddListener(TryToShowArrow, this);
        DataStorage.Instance.OnSoftValueChange.AddListener(TryToShowArrow, this);
        HelperController.EnableChanged += TryToShowArrow;
    }

    protected override void OnDestroy() => HelperController.EnableChanged -= TryToShowArrow;

    /// <summary>Hides the forests already removed; the argument is not read (the state is in the location record).</summary>
    public void LoadFromSave(JToken? jToken = null)
    {
        if (ForestModel is not { } record) return;
        if (record.forestIndex < 0 || record.forestIndex > RemovableCount)
        {
            // A damaged record: the nearest index that exists, and nothing under way.
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"forestIndex: {record.forestIndex}"));
            record.forestIndex = Math.Clamp(record.forestIndex, 0, RemovableCount);
            record.uiState = ForestModel.ForestUIState.Hide;
        }

        for (int i = 0; i < record.forestIndex && i < forestTransforms.Length; i++)
        {
            _uiController?.Hide();
            forestTransforms[i].GameObject.SetActive(false);
        }
    }

    /// <summary>Offers the current forest; called after a new farm when the farm count is a multiple of 5.</summary>
    public void ShowForestUI()
    {
        if (ForestModel is not { } record || _uiController is null) return;
        if (record.uiState is ForestModel.ForestUIState.ShowProgressPanel or ForestModel.ForestUIState.ShowUnlockPanel)
        {
            // A clearing already paid for is shown as it stands, never offered (and charged) again.
            ShowLoadedForestUI();
            return;
        }

        int index = record.forestIndex;
        if (index >= RemovableCount) return;
        if (!TryReadSettings(index, out double price, out float time)) return;

        MovePanel(index);
        record.price = price;
        record.time = time;
        _uiController.Show(record);
    }

    /// <summary>Restores the panel from the record: after loading the location and on every return to the game.</summary>
    public void ShowLoadedForestUI()
    {
        if (ForestModel is not { } record || _uiController is null) return;
        if (record.uiState != ForestModel.ForestUIState.Hide && record.forestIndex >= RemovableCount)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"The forest record is clearing forest {record.forestIndex}, which cannot be cleared; the offer is dropped"));
            record.uiState = ForestModel.ForestUIState.Hide;
            return;
        }

        MovePanel(record.forestIndex);
        _uiController.ShowLoaded(record);
    }

    /// <summary>Whether the player has ever started clearing in this location.</summary>
    public bool IsAnyForestRemoved() =>
        ForestModel is { } r && (r.forestIndex > 0 || r.uiState is ForestModel.ForestUIState.ShowProgressPanel or ForestModel.ForestUIState.ShowUnlockPanel);

    public void TryToShowArrow()
    {
        bool on = HelperController.Enabled && ForestModel is { uiState: ForestModel.ForestUIState.ShowRemovePanel } record
            && record.price <= DataStorage.Instance.SoftMoney;
        ShowHelperArrow(on);
    }

    public void TryToShowArrow(double value) => TryToShowArrow();

    public void TryToShowArrow(bool value) => TryToShowArrow();

    public void ShowHelperArrow(bool isOn) => _uiController?.ShowArrow(isOn);

    /// <summary>The final tap: the trees go, the next plot opens and the camera may scroll to the next forest.</summary>
    public void RemoveForest()
    {
        if (ForestModel is not { uiState: ForestModel.ForestUIState.ShowUnlockPanel } record || _uiController is null) return;
        _uiController.Hide();
        if (record.forestIndex >= 0 && record.forestIndex < forestTransforms.Length)
        {
            var removed = forestTransforms[record.forestIndex];
            removed.GameObject.SetActive(false);
            if (_fellingDust is { IsAlive: true } dust)
            {
                var p = removed.Position;
                dust.Transform.Position = new Vector3(p.X, p.Y + PanelDrop, p.Z);
                dust.Emit(40);
            }
        }
        record.forestIndex += 1;
        OnForestRemove.Invoke();
        LocalNotificationsManager.CancelNotifications(LocalNotificationsId.ForestRemoved);
    }

    private void MovePanel(int index)
    {
        if (_panelPoint is null || index < 0 || index >= forestTransforms.Length) return;
        var p = forestTransforms[index].Position;
        _panelPoint.Position = new Vector3(Math.Sign(p.X) * PanelColumnX, p.Y + PanelDrop, p.Z);
    }

    private static bool TryReadSettings(int index, out double price, out float time)
    {
        var settings = FarmLocationController.Instance.Settings;
        var prices = settings.obstacleRemovePrice;
        var times = settings.obstacleRemoveTime;
        if (index >= prices.Length || index >= times.Length)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"Location {settings.id}: no clearing price or time for forest {index} ({prices.Length} prices, {times.Length} times); the forest is not offered"));
            price = 0;
            time = 0;
            return false;
        }

        price = prices[index];
        time = times[index];
        return true;
    }
}

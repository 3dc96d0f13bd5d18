using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Promises;
using Farmline.Engine.World;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Views;
using Game.UI;

namespace Game.Location.Controllers;

/// <summary>
/// An empty plot of the farm row: a dirt patch with a signpost and the price panel over it. The row has
/// one per column and offers only the plot of the next farm's column; a tap on a price buys the farm.
/// </summary>
public class EmptyFarmEntity : Component, IInitializable
{
    private EmptyFarmUIController? _uiController;
    public SpriteRenderer? _tilemapRenderer;
    public GameObject? _sign;
    public WorldRectTransformAlign? _rectTransformAlign;
    private double _goldPrice;
    private int _hardPrice;
    private Transform? _selfTransform;
    private bool _subscribed;
    private bool _wired;

    /// <summary>The row the plot sells farms for.</summary>
    public FarmController? Row { get; set; }

    public EmptyFarmUIController? UI => _uiController;

    public double GoldPrice => _goldPrice;

    public int HardPrice => _hardPrice;

    /// <summary>The plot's ground is shown (the plot is on offer or its farm is being built).</summary>
    public bool GroundShown => _tilemapRenderer?.Enabled ?? false;

    public IPromise Initialize()
    {
        _selfTransform = Transform;
        if (_rectTransformAlign is not null && _uiController is null)
        {
            _rectTransformAlign.Init();
            _uiController = _rectTransformAlign.uiObjectInScene?.GetComponent<EmptyFarmUIController>();
        }

        _uiController?.Init();
        if (_uiController is { } ui && !_wired)
        {
            _wired = true;
            ui.goldBuy?.OnClick.AddListener(OnGoldBuyPress);
            ui.hardBuy?.OnClick.AddListener(OnHardBuyPress);
        }

        if (!_subscribed)
        {
            _subscribed = true;
            var data = DataStorage.Instance;
            data.OnSoftValueChange.AddListener(CheckGoldAmount, this);
            data.OnHardValueChange.AddListener(CheckHardAmount, this);
            if (FarmLocationController.TryGetInstance(out var location)) location.OnIdleCashChange.AddListener(OnIdleCashChange, this);
        }

        Hide();
        return Promise.Resolved();
    }

    protected override void OnDestroy()
    {
        if (!DataStorage.TryGetInstance(out var data)) return;
        data.OnSoftValueChange.RemoveListener(CheckGoldAmount);
        data.OnHardValueChange.RemoveListener(CheckHardAmount);
    }

    /// <summary>Offers the plot at <paramref name="pos"/> for both prices; the first farm of a location is sold for gold only.</summary>
    public void Show(Vector3 pos, double goldPrice, int hardPrice)
    {
        (_selfTransform ?? Transform).Position = pos;
        SetGround(true);
        _goldPrice = goldPrice;
        _hardPrice = hardPrice;
        var data = DataStorage.Instance;
        if (_uiController is { } ui)
        {
            bool anyFarm = FarmLocationController.TryGetInstance(out var location) && location.LocationLevel != 0;
            ui.ShowHardButton(anyFarm);
            if (anyFarm) ui.SetHardValue(hardPrice);
            ui.SetGoldValue(goldPrice);
            CheckGoldAmount(data.SoftMoney);
            CheckHardAmount(data.HardMoney);
            ui.Show();
        }
    }

    /// <summary>Panel and ground.</summary>
    public void Hide()
    {
        HideUI();
        SetGround(false);
        ShowArrow(false);
    }

    /// <summary>The panel only, so the plot cannot be bought twice while its farm is built.</summary>
    public void HideUI() => _uiController?.Hide();

    private void SetGround(bool shown)
    {
        if (_tilemapRenderer is not null) _tilemapRenderer.Enabled = shown;
        _sign?.SetActive(shown);
    }

    public void CheckGoldAmount(double value)
    {
        if (_uiController is null) return;
        if (_goldPrice > value) _uiController.SetGoldAlertColor();
        else _uiController.SetGoldNormalColor();
    }

    public void CheckHardAmount(int value)
    {
        if (_uiController is null) return;
        if (value < _hardPrice) _uiController.SetHardAlertColor();
        else _uiController.SetHardNormalColor();
    }

    /// <summary>The offline income changed: the hard price follows the seconds of income the gold price stands for.</summary>
    public void OnIdleCashChange(double allIdleCash)
    {
        if (!FormulaHandlerV1.HasInstance()) return;
        _hardPrice = FormulaHandlerV1.Instance.GetNewFarmHardPrice(_goldPrice, allIdleCash);
        _uiController?.SetHardValue(_hardPrice);
        CheckHardAmount(DataStorage.Instance.HardMoney);
    }

    public void OnGoldBuyPress() => Row?.OnSoftBuyPress(_goldPrice);

    public void OnHardBuyPress() => Row?.OnHardBuyPress(_hardPrice);

    public Farmline.Engine.Ui.Button? GetSoftBuyButton() => _uiController?.goldBuy;

    public void ShowArrow(bool isOn) => _uiController?.ShowArrow(isOn);

    /// <summary>Builds a plot of the left or the right column under <paramref name="parent"/>, not yet initialised.</summary>
    public static EmptyFarmEntity Build(Transform parent, bool left)
    {
        var go = new GameObject(left ? "Empty Farm Left" : "Empty Farm Right", parent);
        var plot = go.AddComponent<EmptyFarmEntity>();
        // The plot's own transform stands where the farm will; its art has its feet a pen's drop lower.
        var ground = new GameObject("Plot", go.Transform);
        ground.Transform.LocalPosition = new Vector3(0, -FarmTemplate.PenDrop, 0);
        ground.Transform.LocalScale = new Vector3(FarmLocationScene.PlotScale, FarmLocationScene.PlotScale, 1);
        var r = ground.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteNames.PlotEmpty;
        r.FlipX = !left;
        r.SortingLayer = SortingLayers.Default;
        r.SortingOrder = FarmLocationScene.Order(0) - 400;
        r.Enabled = false;
        plot._tilemapRenderer = r;

        var sign = new GameObject("Sign", go.Transform);
        sign.Transform.LocalPosition = new Vector3(left ? 3.2f : -3.2f, 1.0f - FarmTemplate.PenDrop, 0);
        sign.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
        var s = sign.AddComponent<SpriteRenderer>();
        s.Sprite = "building/sign";
        s.SortingLayer = SortingLayers.Default;
        s.SortingOrder = FarmLocationScene.Order(-1);
        sign.SetActive(false);
        plot._sign = sign;

        var anchor = new GameObject("Panel Anchor", go.Transform);
        anchor.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        if (HudView.Find() is { } hud)
        {
            var align = go.AddComponent<WorldRectTransformAlign>();
            align.uiObject = EmptyFarmUIController.Template();
            align.uiWorldTarget = anchor.Transform;
            align.parentContainer = hud.WorldAnchors;
            plot._rectTransformAlign = align;
        }

        return plot;
    }
}

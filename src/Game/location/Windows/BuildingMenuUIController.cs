using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Events;
using Farmline.Engine.Localization;
using Farmline.Engine.Promises;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Controllers;
using Game.Models;
using Game.UI;

namespace Game.Location.Windows;

/// <summary>The amount a building window's toggles choose.</summary>
public enum UpgradeAmount
{
    X1,
    X10,
    X50,
    Max,
    Next,
}

/// <summary>
/// What the three building windows share: five parameter rows with the current value and what the chosen
/// upgrade adds, five amount toggles whose last choice the window remembers, the price (in the alert
/// colour when the gold does not cover it), the level and the levels bought, and the bar toward the next
/// level bonus. The window presses its building's amount operations and forwards the upgrade button; the
/// preview, the price and the purchase stay with the building.
/// </summary>
public abstract class BuildingMenuUIController : PayloadedUIWindow<BaseBuilding>, IInitializable
{
    /// <summary>The full width of the bonus bars, in the bar's own units.</summary>
    public const float BarFullWidth = 500f;

    /// <summary>Seconds the farmer's scooping takes; part of a farm's feeding time.</summary>
    public const float GrainScoopingAnimTime = 1.17f;

    public const string LevelTerm = "Common/Lvl";
    public const string NextBonusTerm = "Window/InfoPanel/NextBonus";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private BaseBuilding? _building;
    private BuildingsModel? _model;
    private UpgradeAmount _lastPressedToggle = UpgradeAmount.X1;
    private bool _wired;

    /// <summary>The parts the builder made; null until <see cref="Bind"/>.</summary>
    public BuildingMenuParts? Parts { get; private set; }

    public BaseBuilding? Building => _building;

    public BuildingsModel? CurrentModel => _model;

    /// <summary>The toggle pressed last; opening the window re-applies it.</summary>
    public UpgradeAmount LastPressedToggle => _lastPressedToggle;

    /// <summary>Width of the bar of the current level toward the next bonus (0..500).</summary>
    public float FrontBarWidth { get; private set; }

    /// <summary>Width of the bar of the previewed level toward the next bonus, capped at the bonus (0..500).</summary>
    public float BackBarWidth { get; private set; }

    /// <summary>The price shows in the alert colour: the gold does not cover it.</summary>
    public bool PriceAlertShown => Parts?.PriceAlert.Enabled == true;

    /// <summary>The place this window's opening is reported with.</summary>
    public abstract string AnalyticsPlace { get; }

    /// <summary>The rows' names and icons.</summary>
    protected abstract ParameterItemListSettings ParameterSettings { get; }

    /// <summary>Row 2's current value and its upgrade, from the current model and the preview.</summary>
    protected abstract (string Value, string Upgrade) SpeedRow(BuildingsModel m, BuildingsModel p);

    /// <summary>Follows every gold change itself while open (the station's window).</summary>
    protected virtual bool ChecksGoldOnEveryChange => false;

    /// <summary>What a kind shows besides the shared parts when it opens (the farm's picture of its location).</summary>
    protected virtual void Decorate(BuildingMenuParts parts) { }

    /// <summary>The title; null leaves the built one.</summary>
    protected virtual string? TitleFor(BaseBuilding building) => null;

    public void Bind(BuildingMenuParts parts)
    {
        Parts = parts;
        PopTarget = parts.Panel;
        Wire();
    }

    /// <summary>Start-up and the tutorial's reset make the one-level choice the remembered one.</summary>
    public IPromise Initialize()
    {
        _lastPressedToggle = UpgradeAmount.X1;
        return Promise.Resolved();
    }

    protected override void OnShow(BaseBuilding? building)
    {
        if (building is null) return;
        AnalyticsManager.Instance.OpenWindow("Upgrade", AnalyticsPlace);
        // A window already open for another building lets that one go first.
        Unfollow();
        _building = building;
        _model = building.Model;
        building.OnPreviewChanged.AddListener(UpdateUI, this);
        building.OnModelApplied.AddListener(OnModelApplied, this);
        FollowGold();
        if (Parts is { } parts)
        {
            if (TitleFor(building) is { } title) parts.Title.Value = title;
            Decorate(parts);
        }

        UpdateToggleState();
    }

    protected override void OnHide() => Unfollow();

    /// <summary>The close button: the window lets its building go, then fades out.</summary>
    public void Close()
    {
        Unfollow();
        _building = null;
        _model = null;
        Hide().Done();
    }

    private void Unfollow()
    {
        UnfollowGold();
        if (_building is null) return;
        _building.OnPreviewChanged.RemoveListener(UpdateUI);
        _building.OnModelApplied.RemoveListener(OnModelApplied);
    }

    private void OnModelApplied()
    {
        if (_building is null) return;
        _model = _building.Model;
        UpdateUI();
    }

    /// <summary>The remembered toggle is turned on and its choice applied again, also when it was on already.</summary>
    public void UpdateToggleState()
    {
        if (Parts is { } parts)
        {
            var toggle = parts.Toggle(_lastPressedToggle);
            toggle.SetIsOnWithoutNotify(true);
            parts.ToggleGroup.NotifyToggleOn(toggle, false);
        }

        Select(_lastPressedToggle, true);
    }

    /// <summary>The building calls it on every gold change while the window is open.</summary>
    public void OnGoldChanged(double _)
    {
        if (!IsShown && !IsFadingIn || _building is null) return;
        UpdateToggleState();
    }

    public void OnX1(bool isOn) => Select(UpgradeAmount.X1, isOn);

    public void OnX10(bool isOn) => Select(UpgradeAmount.X10, isOn);

    public void OnX50(bool isOn) => Select(UpgradeAmount.X50, isOn);

    public void OnMax(bool isOn) => Select(UpgradeAmount.Max, isOn);

    public void OnNext(bool isOn) => Select(UpgradeAmount.Next, isOn);

    private void Select(UpgradeAmount amount, bool isOn)
    {
        if (_building is not { } b) return;
        _lastPressedToggle = amount;
        switch (amount)
        {
            case UpgradeAmount.X1: b.OnX1(isOn); break;
            case UpgradeAmount.X10: b.OnX10(isOn); break;
            case UpgradeAmount.X50: b.OnX50(isOn); break;
            case UpgradeAmount.Max: b.OnMax(isOn); break;
            case UpgradeAmount.Next: b.OnNext(isOn); break;
        }
    }

    /// <summary>The upgrade button: the building checks the price and the level and pays.</summary>
    public void OnUpgrade() => _building?.OnUpgrade();

    /// <summary>Normal or alert colour of the price by whether <paramref name="value"/> covers it.</summary>
    public void CheckGoldAmount(double value)
    {
        if (_model is null || _building is null || Parts is not { } parts) return;
        bool alert = _building.UpgradePrice * _model.skillMultipliers.price > value;
        parts.Price.Enabled = !alert;
        parts.PriceAlert.Enabled = alert;
    }

    /// <summary>Refreshes the rows, the price, the level, the levels bought and the bonus bar.</summary>
    public void UpdateUI()
    {
        if (_building is not { } b || _model is not { } m || Parts is not { } parts) return;
        var p = b.ModifiedModel ?? m;
        var skills = m.skillMultipliers;

        double capacityFactor = skills.capacity * m.prestigeMultiplier;
        string Gold(double x) => new ScientificNotation(x * capacityFactor).ToString();
        string PerSecond(double x) => new ScientificNotation(x * capacityFactor).ToPerSeconds();

        var rows = parts.Rows;
        SetRow(rows, 0, "<sprite index=0> " + PerSecond(m.totalIncome), "+" + PerSecond(p.totalIncome - m.totalIncome));
        SetRow(rows, 1, m.workerCount.ToString(Inv), string.Format(Inv, "+{0}", p.workerCount));
        var (speed, speedUp) = SpeedRow(m, p);
        SetRow(rows, 2, speed, speedUp);
        SetRow(rows, 3, (m.workerModel.loadTime * skills.time).ToString("G3", Inv), string.Format(Inv, "+{0:G3}", p.workerModel.loadTime * skills.time));
        SetRow(rows, 4, string.Format(Inv, "<sprite index=0> {0}", Gold(m.workerModel.loadCapacity)),
            string.Format(Inv, "+{0}", Gold(p.workerModel.loadCapacity - m.workerModel.loadCapacity)));

        string price = new ScientificNotation(b.UpgradePrice * skills.price).ToString();
        parts.Price.Value = price;
        parts.PriceAlert.Value = price;

        string lvl = Localization.Translate(LevelTerm);
        parts.Level.Value = string.Format(Inv, "{0} {1}", lvl, m.level);
        parts.LevelsBought.Value = string.Format(Inv, "+{0} {1}", p.level - m.level, lvl);

        UpdateBonusProgress(b, m, p, parts);
        CheckGoldAmount(DataStorage.Instance.SoftMoney);
    }

    private void UpdateBonusProgress(BaseBuilding b, BuildingsModel m, BuildingsModel p, BuildingMenuParts parts)
    {
        var bonuses = b.LevelBonusList.bonusAtLevels;
        int n = Math.Max(0, m.nextBonusIndex);
        if (n > bonuses.Count - 1)
        {
            // Every bonus is collected. The price stays the one the upgrade will charge: a "0" here would
            // offer a free upgrade that is not free.
            SetBars(parts, BarFullWidth, BarFullWidth);
            parts.NextBonus.Enabled = false;
            parts.BonusHard.Value = "";
            parts.BonusArrow.GameObject.SetActive(false);
            parts.BonusGem.Enabled = false;
            return;
        }

        parts.BonusArrow.GameObject.SetActive(true);
        parts.BonusGem.Enabled = true;
        int next = bonuses[n].level;
        int hard = p.lastBonusHard != 0 ? p.lastBonusHard : bonuses[n].hardAmount;
        parts.NextBonus.Enabled = true;
        parts.NextBonus.Value = Localization.Translate(NextBonusTerm, next.ToString(Inv));
        parts.BonusHard.Value = string.Format(Inv, "+{0}", hard);
        int prev = n == 0 ? 0 : bonuses[n - 1].level;
        float span = next - prev;
        // Content rejects bonus lists that do not ascend; a list set by a tool still never draws a NaN bar.
        if (span <= 0)
        {
            SetBars(parts, BarFullWidth, BarFullWidth);
            return;
        }

        float front = Math.Clamp((m.level - prev) / span, 0f, 1f) * BarFullWidth;
        float back = Math.Clamp((p.level - prev) / span, 0f, 1f) * BarFullWidth;
        SetBars(parts, front, back);
    }

    private void SetBars(BuildingMenuParts parts, float front, float back)
    {
        FrontBarWidth = front;
        BackBarWidth = back;
        parts.FrontBar.FillAmount = front / BarFullWidth;
        parts.BackBar.FillAmount = back / BarFullWidth;
    }

    private static void SetRow(IReadOnlyList<MenuParameterItem> rows, int index, string value, string upgrade)
    {
        if (index >= rows.Count) return;
        rows[index].paramValue!.Value = value;
        rows[index].paramUpgradeValue!.Value = upgrade;
    }

    /// <summary>The buttons and toggles are wired once; the rows take their names and icons.</summary>
    private void Wire()
    {
        if (_wired || Parts is not { } parts) return;
        _wired = true;
        parts.CloseButton.OnClick.AddListener(Close);
        parts.UpgradeButton.OnClick.AddListener(OnUpgrade);
        parts.Toggle(UpgradeAmount.X1).OnValueChanged.AddListener(OnX1);
        parts.Toggle(UpgradeAmount.X10).OnValueChanged.AddListener(OnX10);
        parts.Toggle(UpgradeAmount.X50).OnValueChanged.AddListener(OnX50);
        parts.Toggle(UpgradeAmount.Max).OnValueChanged.AddListener(OnMax);
        parts.Toggle(UpgradeAmount.Next).OnValueChanged.AddListener(OnNext);
        var entries = ParameterSettings.Parameters;
        for (int i = 0; i < entries.Length && i < parts.Rows.Count; i++)
            parts.Rows[i].Init(entries[i].parameterNameTerm, entries[i].parameterIcon);
        parts.PriceAlert.Color = AlertGoldColor;
    }

    // The game state replaces its events when a saved game loads, so the window follows the current one
    // only while it is open.
    private DoubleEvent? _goldEvent;

    private void FollowGold()
    {
        var gold = DataStorage.Instance.OnSoftValueChange;
        if (ReferenceEquals(gold, _goldEvent)) return;
        UnfollowGold();
        gold.AddListener(OnSoftValueChange, this);
        _goldEvent = gold;
    }

    private void UnfollowGold()
    {
        _goldEvent?.RemoveListener(OnSoftValueChange);
        _goldEvent = null;
    }

    private void OnSoftValueChange(double value)
    {
        if (ChecksGoldOnEveryChange && _building is not null) CheckGoldAmount(value);
        OnGoldChanged(value);
    }

    /// <summary>The price's colour when the gold does not cover it.</summary>
    public static readonly Color AlertGoldColor = Color.Hex("#E4372B");

    /// <summary>The price's colour when the gold covers it.</summary>
    public static readonly Color NormalGoldColor = Color.White;
}

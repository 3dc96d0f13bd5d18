using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Location.Controllers;
using Game.Models.Managers;
using Game.UI;
using Game.UI.Controllers;
using Newtonsoft.Json.Linq;

namespace Game.Location.Managers;

/// <summary>
/// Developer-panel entries for a manager on a world anchor: make one, put it with its figure and badge
/// over the scene marker, run its skill, and relaunch it from its saved form mid-skill.
/// </summary>
public static class ManagerDevTools
{
    public const string Section = "Managers";

    public static void Register()
    {
        DevPanel.RemoveSection(Section);
        DevPanel.AddButton(Section, "make manager", () => DevManagerSlot.Current().Make());
        DevPanel.AddButton(Section, "assign to anchor", () => DevManagerSlot.Current().AssignToAnchor());
        DevPanel.AddButton(Section, "run skill", () => DevManagerSlot.Current().RunSkill());
        DevPanel.AddButton(Section, "relaunch from save", () => DevManagerSlot.Current().Relaunch());
        DevPanel.AddReadout(Section, "manager", () => DevManagerSlot.Find()?.Describe() ?? "-");
        DevPanel.AddButton(Section, OpenBarnWindow, () => OpenWindow(l => l.BarnManagerController));
        DevPanel.AddButton(Section, OpenStationWindow, () => OpenWindow(l => l.StationManagerController));
        DevPanel.AddButton(Section, "man barn, station, farm 1", () => HireAndAssignChain());
    }

    /// <summary>
    /// Hires, without gold, a manager for the barn, the station and farm 1 (built first when the row is
    /// empty) and puts each on its slot, so the location runs on its own. Slots already manned are left.
    /// False (logged) when no location is in play.
    /// </summary>
    public static bool HireAndAssignChain()
    {
        if (!Game.Location.Controllers.FarmLocationController.TryGetInstance(out var location) || !location.IsInitialized)
        {
            Farmline.Engine.Diagnostics.Log.Warning("Managers: no location is in play to man");
            return false;
        }

        if (!location.FarmController.HaveFarms) location.FarmController.BuildNextFarm();
        ManSlot(location.BarnManagerController);
        ManSlot(location.StationManagerController);
        ManSlot(FarmSlots.SlotOf(location, 1));
        var farm = location.FarmController.Farm(1);
        Farmline.Engine.Diagnostics.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Managers: barn, station and farm 1 are manned; gold per second: farm 1 {0:0.###}, barn {1:0.###}, station {2:0.###}, offline {3:0.###}",
            farm?.TotalIncome ?? 0, location.BarnController.GetTotalIdle(), location.StationController.GetTotalIdle(), location.LocationModel.idleCash));
        return true;
    }

    /// <summary>Mans barn, station and farm 1 as soon as a location is in play (once).</summary>
    public static void ManWhenInPlay() => new GameObject("Dev Chain Manning").AddComponent<DevChainManning>();

    private static void ManSlot(ManagerCollectionController? slot)
    {
        if (slot is { HaveManager: false }) slot.SimulateHireAndActivate();
    }

    public const string OpenBarnWindow = "open barn manager window";
    public const string OpenStationWindow = "open station manager window";

    /// <summary>The manager window on one of the current location's collections, as its building's button opens it.</summary>
    private static void OpenWindow(Func<FarmLocationController, ManagerCollectionController?> collection)
    {
        if (!FarmLocationController.TryGetInstance(out var location) || collection(location) is not { IsAlive: true } managers)
        {
            Farmline.Engine.Diagnostics.Log.Warning("No location with managers is loaded");
            return;
        }

        ManagerCollectionUIController.Find()?.Show(managers).Done();
    }
}

/// <summary>
/// A developer's manager slot on any world anchor: ticks the manager's skill and drives the badge and
/// the figure the way a building's collection does. Kept in memory; its relaunch goes through the JSON form.
/// </summary>
public sealed class DevManagerSlot : Component
{
    private readonly ManagerCharacter?[] _figures = new ManagerCharacter?[4];
    private WorldRectTransformAlign? _align;
    private ManagerCharacter? _shown;

    public ManagerEntity? Manager { get; private set; }
    public ManagerUIController? Badge => _align?.uiObjectInScene?.GetComponent<ManagerUIController>();
    public static IReadOnlyList<ManagerGradesPreset> Presets => GameContent.Current.Managers.barn;

    public static DevManagerSlot? Find() => SceneManager.FindFirstObjectOfType<DevManagerSlot>();

    public static DevManagerSlot Current() => Find() ?? new GameObject("Dev Manager Slot").AddComponent<DevManagerSlot>();

    public void Make()
    {
        var type = (ManagerType)Random.Shared.Next(4);
        var grade = (ManagerGrade)Random.Shared.Next(3);
        var g = Presets[(int)type];
        Attach(new ManagerEntity((int)type, g.managerPresets[(int)grade], g, Presets));
    }

    /// <summary>Puts the slot on the developer's scene marker, with the badge kept over it.</summary>
    public void AssignToAnchor()
    {
        // The developer's scene marker is the anchor; the figure stands just below its star.
        var marker = SceneManager.FindFirstObjectOfType<DevSceneMarker>() ?? DevSceneMarker.Create();
        Transform.SetParent(marker.Transform);
        Transform.LocalPosition = new Vector3(0, -2.6f, 0);
        if (_align is null)
        {
            var point = new GameObject("Badge Point", Transform);
            point.Transform.LocalPosition = new Vector3(0, 1.35f, 0);
            _align = GameObject.AddComponent<WorldRectTransformAlign>();
            _align.uiObject = ManagerUIController.Template;
            _align.uiWorldTarget = point.Transform;
            _align.parentContainer = HudView.Find()?.WorldAnchors;
            _align.Init();
            if (Badge is { } badge)
            {
                badge.runSkillButton?.OnClick.AddListener(RunSkill);
                badge.EnableOpenWndButton();
            }
        }

        if (Manager is null) Make();
        else Attach(Manager);
    }

    public void RunSkill()
    {
        if (Manager is null || Manager.State == ManagerState.SkillActive) return;
        Manager.InitActivation(GameEngine.Current.Clock.UtcNow);
    }

    /// <summary>Like a relaunch: the manager read back from its saved form and rebuilt from its stamps.</summary>
    public void Relaunch()
    {
        if (Manager is null) return;
        var loaded = ManagerEntity.LoadFromSave(JObject.Parse(Manager.DataForSave().ToString(Newtonsoft.Json.Formatting.None)));
        if (!loaded.SetPresets(Presets)) return;
        Attach(loaded);
    }

    public string Describe() => Manager is not { } m ? "-" : string.Format(CultureInfo.InvariantCulture, "{0}, {1} {2}: {3} {4}",
        m.ManagerName, m.managerPreset?.managerGrade, m.managerPreset?.ManagerType, m.State,
        m.State switch
        {
            ManagerState.SkillActive => ManagerUIController.TimerText(m.ActiveTime),
            ManagerState.SkillCooldown => ManagerUIController.TimerText(m.CooldownTime),
            _ => "ready",
        });

    protected override void FixedUpdate()
    {
        var m = Manager;
        if (m is null) return;
        if (m.State == ManagerState.SkillActive) m.ProcessActive(Time.FixedDeltaTime);
        else if (m.State == ManagerState.SkillCooldown) m.ProcessCooldown(Time.FixedDeltaTime);
    }

    private void Attach(ManagerEntity m)
    {
        if (Manager is { } old && !ReferenceEquals(old, m))
        {
            old.OnSkillActiveStart.RemoveAllListeners();
            old.OnSkillActiveUpdate.RemoveAllListeners();
            old.OnSkillCooldownStart.RemoveAllListeners();
            old.OnSkillCooldownUpdate.RemoveAllListeners();
            old.OnSkillCooldownEnd.RemoveAllListeners();
        }

        Manager = m;
        m.OnSkillActiveStart.AddListener(OnActiveStart);
        m.OnSkillActiveUpdate.AddListener(v => Badge?.UpdateTimer(v));
        m.OnSkillCooldownStart.AddListener(OnCooldownStart);
        m.OnSkillCooldownUpdate.AddListener(v => Badge?.UpdateTimer(v));
        m.OnSkillCooldownEnd.AddListener(OnCooldownEnd);

        ShowFigure((ManagerType)m.TypePresetsIndex);
        _shown?.PlayNormal();
        Badge?.SetIcon(m);
        switch (m.State)
        {
            case ManagerState.SkillActive: m.ResetActive(); break;
            case ManagerState.SkillCooldown: m.ResetCooldown(); break;
            default: OnCooldownEnd(); break;
        }
    }

    private void ShowFigure(ManagerType type)
    {
        for (int i = 0; i < _figures.Length; i++)
        {
            if (i != (int)type) _figures[i]?.GameObject.SetActive(false);
        }

        _shown = _figures[(int)type] ??= ManagerFigures.Create(Transform, type, 0.9f);
        _shown.GameObject.SetActive(true);
    }

    private void OnActiveStart()
    {
        Badge?.ShowTimer();
        Badge?.DisableRunButton();
        _shown?.PlayActive();
    }

    private void OnCooldownStart()
    {
        Badge?.ShowTimer();
        Badge?.DisableRunButton();
        _shown?.PlayCooldown();
    }

    private void OnCooldownEnd()
    {
        Badge?.ShowIcon();
        Badge?.EnableRunButton();
        _shown?.PlayNormal();
    }
}

/// <summary>Waits for the location to be in play, mans its chain once and goes.</summary>
public sealed class DevChainManning : Component
{
    protected override void Update()
    {
        if (!Game.Location.Controllers.FarmLocationController.TryGetInstance(out var location) || !location.IsInitialized) return;
        ManagerDevTools.HireAndAssignChain();
        GameObject.Destroy(GameObject);
    }
}

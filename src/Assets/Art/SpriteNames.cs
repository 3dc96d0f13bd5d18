namespace Farmline.Assets.Art;

/// <summary>
/// How sprites are named: "group/item" or "group/subject/pose". Parametric families are built by the
/// helpers below so callers never assemble names by hand.
/// </summary>
public static class SpriteNames
{
    public const string Coin = "icon/coin";
    public const string Gem = "icon/gem";
    public const string Star = "icon/star";
    public const string Lock = "icon/lock";
    public const string Timer = "icon/timer";
    public const string Video = "icon/video";
    public const string Shop = "icon/shop";
    public const string Map = "icon/map";
    public const string Settings = "icon/settings";
    public const string Gift = "icon/gift";
    public const string Quest = "icon/quest";
    public const string Event = "icon/event";
    public const string ArrowUp = "icon/arrow_up";
    public const string HintArrow = "icon/hint_arrow";
    public const string Close = "icon/close";
    public const string Check = "icon/check";
    public const string Plus = "icon/plus";
    public const string Minus = "icon/minus";

    public const string PanelLight = "ui/panel_light";
    public const string PanelDark = "ui/panel_dark";
    public const string WindowFrame = "ui/window_frame";
    public const string Ribbon = "ui/ribbon";
    public const string ButtonGreen = "ui/button_green";
    public const string ButtonBlue = "ui/button_blue";
    public const string ButtonOrange = "ui/button_orange";
    public const string ButtonGrey = "ui/button_grey";
    public const string ProgressBack = "ui/progress_back";
    public const string ProgressFill = "ui/progress_fill";
    public const string Badge = "ui/badge";
    public const string ToggleOn = "ui/toggle_on";
    public const string ToggleOff = "ui/toggle_off";
    public const string SliderTrack = "ui/slider_track";
    public const string SliderKnob = "ui/slider_knob";
    public const string Toast = "ui/toast";
    public const string Logo = "ui/logo";
    public const string TabOn = "ui/tab_on";
    public const string TabOff = "ui/tab_off";

    public const string Farmer = "char/farmer";
    public const string Guide = "char/guide";
    public const string Crow = "char/crow/fly";
    public const string Donkey = "worker/donkey";
    public const string Porter = "worker/porter";

    public const string Barn = "building/barn";
    public const string Station = "building/station";
    public const string PlotEmpty = "farm/plot_empty";
    public const string Construction = "farm/construction";
    public const string TrainEngine = "train/engine";
    public const string TrainWagon = "train/wagon";
    public const string TrainWheel = "train/wheel";
    public const string ForestDense = "forest/dense";
    public const string ForestClearing = "forest/clearing";
    public const string ForestCleared = "forest/cleared";

    /// <summary>The ten farm animal kinds, each with its pen.</summary>
    public static readonly IReadOnlyList<string> AnimalKinds = ["chicken", "cow", "pig", "sheep", "goat", "duck", "rabbit", "horse", "llama", "bee"];

    /// <summary>Random idle clips per animal: "farm/{kind}/random_0" …</summary>
    public const int RandomIdleClips = 2;

    /// <summary>Face variants of the manager figures: "char/manager/{v}/…".</summary>
    public const int ManagerVariants = 4;

    /// <summary>Location pieces: ground, backdrop, road, fence, tree, bush, flowers, rock, pond.</summary>
    public static string Location(int id, string piece) => $"loc/{id}/{piece}";

    public static string LocationIcon(int id) => $"icon/loc/{id}";

    /// <summary>An animal pose: idle, random_0, random_1, eat, sit.</summary>
    public static string Animal(string kind, string pose) => $"farm/{kind}/{pose}";

    public static string RandomIdle(string kind, int clip) => $"farm/{kind}/random_{clip}";

    public static string Pen(string kind) => $"farm/{kind}/pen";

    public static string Prestige(int level) => $"icon/prestige/{level}";

    /// <summary>Booster icons: x2, x3, x5, permanent, video.</summary>
    public static string Booster(string kind) => $"icon/booster_{kind}";

    /// <summary>Manager skill icons by skill type: 0 price, 1 speed, 2 time, 3 capacity.</summary>
    public static string Skill(int type) => "icon/skill/" + (type switch { 0 => "price", 1 => "speed", 2 => "time", _ => "capacity" });

    /// <summary>Manager grade marks: 0 junior, 1 senior, 2 executive.</summary>
    public static string Grade(int grade) => "icon/grade/" + (grade switch { 0 => "junior", 1 => "senior", _ => "executive" });

    /// <summary>A manager's suit, drawn light so a grade tint colours it; same box and frames as the head.</summary>
    public static string ManagerBody(int variant) => $"char/manager/{variant}/body";

    /// <summary>A manager's face, hands, shirt and clipboard, drawn untinted over the body in the same box.</summary>
    public static string ManagerHead(int variant) => $"char/manager/{variant}/head";

    /// <summary>A manager's skill poses (arms up, arms wide, fist pumped, pointing), suit only, for the tint.</summary>
    public static string ManagerCheerBody(int variant) => $"char/manager/{variant}/cheer_body";

    /// <summary>The face, hands and props of the skill poses, drawn over <see cref="ManagerCheerBody"/>.</summary>
    public static string ManagerCheerHead(int variant) => $"char/manager/{variant}/cheer_head";

    /// <summary>A four-frame spark of a running skill.</summary>
    public const string ManagerSparkle = "char/manager/sparkle";

    /// <summary>
    /// The suffix of one of the eight character states, by the state's number: 0 idle_left, 1 idle_right,
    /// 2 idle_up, 3 idle_down, 4 walk_left, 5 walk_right, 6 walk_up, 7 walk_down.
    /// </summary>
    public static string State(int stateDirection) => stateDirection switch
    {
        0 => "idle_left",
        1 => "idle_right",
        2 => "idle_up",
        3 => "idle_down",
        4 => "walk_left",
        5 => "walk_right",
        6 => "walk_up",
        _ => "walk_down",
    };

    /// <summary>A barn or station worker in a state: "worker/donkey/walk_right_loaded".</summary>
    public static string Worker(string worker, int stateDirection, bool loaded) =>
        $"{worker}/{State(stateDirection)}_{(loaded ? "loaded" : "empty")}";

    /// <summary>The farmer in a state, or a work pose ("scoop", "pour", "put_bucket").</summary>
    public static string FarmerPose(string pose) => $"{Farmer}/{pose}";

    /// <summary>The guide's poses: idle, hi, clap.</summary>
    public static string GuidePose(string pose) => $"{Guide}/{pose}";
}

/*
 * Collects developer tools from the rest of the program and shows them as rows in a scrolling
 * overlay. Registration methods append a DevEntry to a per-engine list and raise a version number;
 * they touch no widgets, so they work whether the panel is open or closed. Opening builds a
 * DevPanelView, which turns entries and DevConsole variables into rows grouped by section. On each
 * Update the view compares the versions it was built from with the current ones, rebuilds on a
 * difference, then runs the stored refresh closures that poll the getters. Callers' getters are
 * wrapped so that one that throws does not stop the other rows.
 */
using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Ui;

/// <summary>
/// The kind decides which builder method DevPanelView.Rebuild calls, and so which delegates of the
/// DevEntry must be set.
/// </summary>
public enum DevEntryKind
{
    Button,
    Readout,
    Toggle,
    Stepper,
    TextBlock,
    Custom,
}

/// <summary>One line of the developer panel.</summary>
public sealed class DevEntry
{
    /// <summary>
    /// Takes only what all kinds share. The matching Add method of DevPanel sets the delegates its
    /// kind needs, and Rebuild relies on that when it uses them without a null check.
    /// </summary>
    internal DevEntry(DevEntryKind kind, string section, string label)
    {
        Kind = kind;
        Section = section;
        Label = label;
    }

    public DevEntryKind Kind { get; }
    public string Section { get; }
    public string Label { get; }
    internal Action? Action { get; init; }
    /// <summary>
    /// Shared by Readout and TextBlock entries; the two differ only in the widget that shows the
    /// text.
    /// </summary>
    internal Func<string>? Read { get; init; }
    internal Func<bool>? GetBool { get; init; }
    internal Action<bool>? SetBool { get; init; }
    internal Func<float>? GetFloat { get; init; }
    internal Action<float>? SetFloat { get; init; }
    internal float Step { get; init; } = 1f;
    internal string Format { get; init; } = "0.###";
    internal Action<RectTransform>? Build { get; init; }
    /// <summary>
    /// Read only for Custom entries; the other kinds get their height from their builder method.
    /// </summary>
    internal float Height { get; init; }
}

/// <summary>
/// The developer panel: sections of buttons, read-outs, switches and numeric steppers that the game's
/// systems register, plus the <see cref="DevConsole"/> variables. F1 opens and closes it; while open it
/// covers the screen and takes every pointer event. One per engine.
/// </summary>
public static class DevPanel
{
    /// <summary>The panel's canvas sorts above every game canvas (render pass 900).</summary>
    public const int SortOrder = 800;

    public const string ConsoleSection = "Console";

    private static readonly EngineLocal<State> Local = new(() => new State());

    /// <summary>
    /// HasValue is tested first so that asking does not create the state. IsAlive covers a view
    /// that was destroyed by something other than Close, which leaves the reference in place.
    /// </summary>
    public static bool IsOpen => Local.HasValue && Local.Value.View is { IsAlive: true };

    /// <summary>
    /// This is the live list, not a snapshot: adding or removing entries while enumerating it makes
    /// the enumeration throw.
    /// </summary>
    public static IReadOnlyList<DevEntry> Entries => Local.Value.Entries;

    /// <summary>Section names in the order they were first used; the console's variables come last.</summary>
    public static IReadOnlyList<string> Sections
    {
        get
        {
            // Entries registered under sections A, B, A give A, B: a later entry joins its section
            // where that first appeared.
            var list = Local.Value.Entries.Select(e => e.Section).Distinct().ToList();
            // If an entry was registered under the console's section name, that section keeps its
            // place by first use and the variables follow its entries there; only otherwise is it
            // appended at the end.
            if (DevConsole.Variables.Count > 0 && !list.Contains(ConsoleSection)) list.Add(ConsoleSection);
            return list;
        }
    }

    /// <summary>
    /// Raised by Add and RemoveSection; an open view compares it with the number it was built from.
    /// </summary>
    internal static int Version => Local.Value.Version;

    public static void AddButton(string section, string label, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Add(new DevEntry(DevEntryKind.Button, section, label) { Action = action });
    }

    public static void AddReadout(string section, string label, Func<string> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Add(new DevEntry(DevEntryKind.Readout, section, label) { Read = value });
    }

    public static void AddToggle(string section, string label, Func<bool> get, Action<bool> set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        Add(new DevEntry(DevEntryKind.Toggle, section, label) { GetBool = get, SetBool = set });
    }

    /// <summary>Several lines of text refreshed every frame (a log tail, a state dump).</summary>
    public static void AddTextBlock(string section, string label, Func<string> text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Add(new DevEntry(DevEntryKind.TextBlock, section, label) { Read = text });
    }

    /// <summary>A number with − and + buttons that change it by <paramref name="step"/>.</summary>
    public static void AddStepper(string section, string label, Func<float> get, Action<float> set, float step = 1f, string format = "0.###")
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        Add(new DevEntry(DevEntryKind.Stepper, section, label) { GetFloat = get, SetFloat = set, Step = step, Format = format });
    }

    /// <summary>
    /// A row the caller fills with its own widgets (a button that shows a state of its own, for example);
    /// <paramref name="build"/> runs each time the panel is built, with the empty row of the given height.
    /// </summary>
    public static void AddCustom(string section, string label, Action<RectTransform> build, float height = 112f)
    {
        ArgumentNullException.ThrowIfNull(build);
        Add(new DevEntry(DevEntryKind.Custom, section, label) { Build = build, Height = height });
    }

    public static void RemoveSection(string section)
    {
        var s = Local.Value;
        // The version moves only if something was removed, so an unknown section name does not
        // cause a rebuild.
        if (s.Entries.RemoveAll(e => e.Section == section) > 0) s.Version++;
    }

    /// <summary>Runs a registered button as if pressed (scripts and tests); false when there is none.</summary>
    public static bool Press(string section, string label)
    {
        // Labels need not be unique; the first match in registration order is the one pressed.
        var e = Local.Value.Entries.Find(x => x.Kind == DevEntryKind.Button && x.Section == section && x.Label == label);
        if (e?.Action is null) return false;
        // The result says that a button was found, not that it succeeded: an exception from the
        // action is logged and true is still returned.
        try { e.Action(); }
        catch (Exception ex) { Log.Exception(ex); }

        return true;
    }

    public static void Open()
    {
        var s = Local.Value;
        // A second call while the panel is open does nothing, but a dead view left in the state is
        // replaced.
        if (s.View is { IsAlive: true }) return;
        s.View = DevPanelView.Build();
    }

    public static void Close()
    {
        var s = Local.Value;
        if (s.View is not { IsAlive: true } view) return;
        // Cleared first, so IsOpen is already false for any code that runs during the teardown
        // below.
        s.View = null;
        // Canvas.Draw and CanvasRegistry.TopFirst both skip an inactive canvas, so hiding the
        // panel here does not depend on when Destroy takes effect.
        view.GameObject.SetActive(false);
        GameObject.Destroy(view.GameObject);
    }

    public static void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    private static void Add(DevEntry e)
    {
        // Both checks come before the list is touched, so a refused entry changes neither the list
        // nor the version.
        ArgumentException.ThrowIfNullOrWhiteSpace(e.Section);
        ArgumentException.ThrowIfNullOrWhiteSpace(e.Label);
        var s = Local.Value;
        s.Entries.Add(e);
        s.Version++;
    }

    private sealed class State
    {
        public readonly List<DevEntry> Entries = [];
        public int Version;
        public DevPanelView? View;
    }
}

/// <summary>The panel's objects; rebuilt when entries change, refreshed every frame while open.</summary>
internal sealed class DevPanelView : Component
{
    private static readonly Color RowText = new(0.93f, 0.94f, 0.97f);
    private static readonly Color ValueText = Color.Hex("#9FE0FF");

    /// <summary>
    /// One closure for each widget that shows a changing value. They capture widgets of the current
    /// build, so they must be dropped whenever those are destroyed.
    /// </summary>
    private readonly List<Action> _refreshers = [];
    private RectTransform _content = null!;
    /// <summary>
    /// Versions start at 0 and only rise, so -1 matches none of them.
    /// </summary>
    private int _builtVersion = -1;
    private int _builtConsole = -1;

    public static DevPanelView Build()
    {
        var canvas = UiFactory.Canvas("Developer Panel", DevPanel.SortOrder);
        var root = canvas.GameObject;
        GameObject.DontDestroyOnLoad(root);

        var backdrop = UiFactory.Image(root.Transform, "Backdrop", new Color(0, 0, 0, 0.45f));
        LayoutNode.Of(backdrop).Fill();

        // A header (title and close button) over the list, which takes the rest of the panel's height.
        var panel = UiFactory.Panel(root.Transform, "Panel", UiTheme.DarkPanel);
        // Assigned inside the ScrollView lambda below, which has to have run before the view
        // receives it as its parent for rows.
        RectTransform content = null!;
        LayoutNode.Of(panel)
            .Fill(new Padding(36, 36, 64, 64))
            .Column(20, new Padding(28, 28, 22, 28))
            .Child("Header", header => header
                .Height(92)
                // Its row stretches its children's height, which would otherwise make the header share the
                // panel's spare height with the list.
                .Flexible(height: 0)
                .Row(24, align: TextAnchor.MiddleLeft, stretchHeight: true)
                .Add(p => UiFactory.Label(p, "Developer", UiTheme.FontTitle * 0.9f, UiTheme.Highlight, TextAnchor.MiddleLeft, "Title"), t => t.Flexible(width: 1))
                .Add(p => UiFactory.Button(p, "×", DevPanel.Close, UiTheme.Red, "Close", 56), c => c.Size(104, 92)))
            .Add(p => UiFactory.ScrollView(p, out content, spacing: 12, padding: new Padding(6, 6, 6, 36)), list => list.Flexible(height: 1));
        // Takes the first Text found under the panel, meant to be the title, which is added ahead
        // of the close button.
        panel.GetComponentInChildren<Text>()!.Bold = true;

        var view = root.AddComponent<DevPanelView>();
        // Must be set before Rebuild, which removes and adds children of this object.
        view._content = content;
        view.Rebuild();
        return view;
    }

    protected internal override void Update()
    {
        // Rebuilding comes before refreshing, so new rows get their values in the same frame.
        // DevConsole.Version changes only when a variable is added; changed values are picked up
        // by the refreshers instead.
        if (_builtVersion != DevPanel.Version || _builtConsole != DevConsole.Version) Rebuild();
        foreach (var r in _refreshers) r();
    }

    private void Rebuild()
    {
        // Both versions are noted before any row is built. If a custom row's callback registers a
        // new console variable, the numbers then differ at the next Update and the panel is built
        // once more with it.
        _builtVersion = DevPanel.Version;
        _builtConsole = DevConsole.Version;
        _refreshers.Clear();
        // Runs from the last child down, because each immediate removal shortens the list and
        // counting up would skip children.
        for (int i = _content.ChildCount - 1; i >= 0; i--) GameObject.DestroyImmediate(_content.GetChild(i).GameObject);

        var entries = DevPanel.Entries;
        var sections = DevPanel.Sections;
        if (sections.Count == 0)
        {
            var empty = UiFactory.Label(_content, "Nothing registered yet.", UiTheme.FontBody, RowText);
            UiFactory.SetLayoutSize(empty, preferredHeight: 120);
            return;
        }

        foreach (var section in sections)
        {
            var header = UiFactory.Label(_content, section, UiTheme.FontBody, UiTheme.Highlight, TextAnchor.LowerLeft, "Section " + section);
            header.Bold = true;
            UiFactory.SetLayoutSize(header, preferredHeight: 70);

            RectTransform? buttonRow = null;
            int inRow = 0;
            // Goes through the whole list once per section, so rows are grouped by section but
            // keep registration order inside it.
            foreach (var e in entries)
            {
                if (e.Section != section) continue;
                if (e.Kind == DevEntryKind.Button)
                {
                    // Buttons share a row in pairs. Buttons A, B, C, then a read-out, then button
                    // D give the rows A B, C, the read-out, D.
                    if (buttonRow is null || inRow == 2)
                    {
                        buttonRow = ButtonRow();
                        inRow = 0;
                    }

                    var action = e.Action!;
                    UiFactory.Button(buttonRow, e.Label, action, UiTheme.Blue, "Button " + e.Label, 34);
                    inRow++;
                    continue;
                }

                // Ends the current button row, so a later button starts a new one below this entry
                // rather than joining a row above it.
                buttonRow = null;
                switch (e.Kind)
                {
                    case DevEntryKind.Readout:
                        AddReadout(e.Label, e.Read!);
                        break;
                    case DevEntryKind.Toggle:
                        AddToggle(e.Label, e.GetBool!, e.SetBool!);
                        break;
                    case DevEntryKind.Stepper:
                        AddStepper(e.Label, e.GetFloat!, e.SetFloat!, e.Step, e.Format);
                        break;
                    case DevEntryKind.TextBlock:
                        AddTextBlock(e.Label, e.Read!);
                        break;
                    case DevEntryKind.Custom:
                        AddCustom(e.Label, e.Build!, e.Height);
                        break;
                }
            }

            if (section == DevPanel.ConsoleSection)
            {
                foreach (var v in DevConsole.Variables)
                {
                    // The closures go through the console by name, so Set's refusal of non-finite
                    // values applies here too. A variable declared with default 20 and no step has
                    // step 2, so + takes it to 22.
                    var name = v.Name;
                    AddStepper(name, () => DevConsole.Get(name), x => DevConsole.Set(name, x), v.Step, "0.###");
                }
            }
        }
    }

    private RectTransform ButtonRow()
    {
        var row = UiFactory.Rect(_content, "Buttons");
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 16;
        h.Padding = new Padding(0, 0, 4, 12);
        h.ChildControlWidth = true;
        h.ChildControlHeight = true;
        // Expanding the width lets two buttons split the row and a single one fill it.
        h.ChildForceExpandWidth = true;
        h.ChildForceExpandHeight = true;
        UiFactory.SetLayoutSize(row.GameObject, preferredHeight: 112);
        return row;
    }

    /// <summary>
    /// Returns the background's rectangle, which the caller uses as the parent of the row's
    /// widgets.
    /// </summary>
    private RectTransform Row(string label, float height)
    {
        var bg = UiFactory.Image(_content, "Row " + label, UiTheme.DarkRow, radius: 18);
        UiFactory.SetLayoutSize(bg, preferredHeight: height);
        return bg.RectTransform;
    }

    private void AddReadout(string label, Func<string> read)
    {
        var row = Row(label, 76);
        var name = UiFactory.Label(row, label, UiTheme.FontSmall, RowText, TextAnchor.MiddleLeft);
        name.Wrap = false;
        name.RectTransform.Stretch(24, 0, 24, 0);
        var value = UiFactory.Label(row, "", UiTheme.FontSmall, ValueText, TextAnchor.MiddleRight, "Value");
        value.Wrap = false;
        value.Bold = true;
        // Name and value cover the same area, one aligned left and the other right, so no column
        // widths are needed.
        value.RectTransform.Stretch(24, 0, 24, 0);
        // The value label stays empty until the first refresh, which Update runs.
        _refreshers.Add(() => value.Value = Safe(read));
    }

    private void AddCustom(string label, Action<RectTransform> build, float height)
    {
        var row = UiFactory.Rect(_content, "Custom " + label);
        UiFactory.SetLayoutSize(row.GameObject, preferredHeight: height);
        // A callback that throws is logged and leaves its row as far as it got; the rows after it
        // are still built.
        try { build(row); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private void AddTextBlock(string label, Func<string> read)
    {
        var text = UiFactory.Label(_content, "", UiTheme.FontSmall * 0.85f, RowText, TextAnchor.UpperLeft, "Text " + label);
        // With rich text off, markup characters in a log line are shown as they are.
        text.RichText = false;
        // The height follows the text, which can gain or lose lines at each refresh, so no fixed
        // layout height is set as in the other rows.
        text.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _refreshers.Add(() => text.Value = Safe(read));
    }

    private void AddToggle(string label, Func<bool> get, Action<bool> set)
    {
        var row = Row(label, 92);
        var toggle = UiFactory.Checkbox(row, label, Safe(get), null, RowText);
        toggle.RectTransform.Stretch(16, 6, 16, 6);
        toggle.OnValueChanged.AddListener(v =>
        {
            set(v);
            // Reads the state back, since the setter may not have accepted the new value. Doing so
            // without notifying keeps this listener from calling itself.
            toggle.SetIsOnWithoutNotify(Safe(get));
        });
        // Follows changes made elsewhere; a notifying update would call the setter as if the user
        // had clicked.
        _refreshers.Add(() => toggle.SetIsOnWithoutNotify(Safe(get)));
    }

    private void AddStepper(string label, Func<float> get, Action<float> set, float step, string format)
    {
        var row = Row(label, 96);
        Text name = null!, value = null!;
        // The name takes what the buttons and the value leave of the row.
        LayoutNode.Of(row)
            .Row(4, new Padding(24, 14, 0, 0))
            .Add(p => UiFactory.Label(p, label, UiTheme.FontSmall, RowText, TextAnchor.MiddleLeft), out name, n => n.Flexible(width: 1).MinSize(width: 0).Height(72))
            .Add(p => UiFactory.Button(p, "–", () => Step(get, set, -step), UiTheme.Orange, "Minus", 44), b => b.Size(88, 72))
            .Add(p => UiFactory.Label(p, "", UiTheme.FontSmall, ValueText, TextAnchor.MiddleCenter, "Value"), out value, v => v.Size(156, 72))
            .Add(p => UiFactory.Button(p, "+", () => Step(get, set, step), UiTheme.Green, "Plus", 44), b => b.Size(88, 72));
        // The name has a minimum width of 0, so a long one is shrunk, down to size 20, instead of
        // pushing the buttons out.
        name.AutoSize = true;
        name.MaxSize = UiTheme.FontSmall;
        name.MinSize = 20;
        value.Bold = true;
        value.Wrap = false;
        // A getter that throws shows as NaN. The invariant culture keeps a point as the decimal
        // separator on every system.
        _refreshers.Add(() => value.Value = SafeF(get).ToString(format, CultureInfo.InvariantCulture));
    }

    private static void Step(Func<float> get, Action<float> set, float by)
    {
        // Reads the value at the moment of the press, so a change made elsewhere is built upon:
        // 0.5 with step 0.25 becomes 0.75. A failed or non-finite reading leaves the value alone.
        float v = SafeF(get);
        if (float.IsFinite(v)) set(v + by);
    }

    private static string Safe(Func<string> f)
    {
        // Runs every frame for each text, so a failure is shown in the row by its exception type
        // and not written to the log.
        try { return f() ?? ""; }
        catch (Exception ex) { return "error: " + ex.GetType().Name; }
    }

    private static bool Safe(Func<bool> f)
    {
        try { return f(); }
        catch (Exception) { return false; }
    }

    private static float SafeF(Func<float> f)
    {
        // NaN marks a failed read, which Step recognises through its IsFinite test.
        try { return f(); }
        catch (Exception) { return float.NaN; }
    }
}

/*
 * Checks the sprites that ArtKit registers: that each frame draws, repeats exactly and keeps to
 * its size, and that names, borders and the catalogue agree with the definitions. The constructor
 * fills the shared SpriteRegistry before each test, and the tests then read either
 * ArtKit.Definitions or the registry by name. Drawing is observed without real rendering, by
 * handing a definition a DrawList that records commands or a BoundsPainter that reports the area
 * covered.
 */
using System.Numerics;
using System.Reflection;
using Farmline.Assets.Art;
using Farmline.Engine.Art;
using Farmline.Engine.Rendering;

namespace Farmline.Game.Tests.Assets;

/// <summary>
/// SpriteRegistry is static, so test classes using it share one xUnit collection and do not run in
/// parallel with each other. Otherwise another class could register sprites between the two version
/// reads in RegisteringTwiceChangesNothing.
/// </summary>
[Collection(SpriteRegistryCollection.Name)]
public class ArtKitTests
{
    // Backdrops are landscapes whose hills and seas run past the frame on purpose; the box cuts them.
    private static readonly HashSet<string> ClippedByDesign =
        [.. LocationThemes.All.SelectMany(t => new[] { SpriteNames.Location(t.Id, "backdrop"), SpriteNames.Location(t.Id, "backdrop_side") })];

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs many times in one process and relies
    /// on repeated registration being harmless.
    /// </summary>
    public ArtKitTests() => ArtKit.RegisterAll();

    public static IEnumerable<object[]> Sprites() => ArtKit.Definitions.Select(d => new object[] { d.Name });

    [Fact]
    public void EveryFrameOfEverySpriteDrawsSomethingWithoutThrowing()
    {
        var list = new DrawList();
        foreach (var def in ArtKit.Definitions)
        {
            Assert.True(def.Width > 0 && def.Height > 0, $"{def.Name} has size {def.Width}×{def.Height}");
            Assert.True(def.Frames >= 1, def.Name);
            Assert.True(def.FrameTime > 0, def.Name);
            for (int f = 0; f < def.Frames; f++)
            {
                // Without clearing, commands left from the previous frame would hide a frame that
                // draws nothing.
                list.Clear();
                def.Draw(list, f);
                Assert.True(list.Count > 0, $"{def.Name} frame {f} draws nothing");
            }
        }
    }

    [Fact]
    public void DrawingsStayInsideTheirSprites()
    {
        var bounds = new BoundsPainter();
        // Offenders are gathered and reported together, so one run shows every sprite that needs
        // attention.
        var outside = new List<string>();
        foreach (var def in ArtKit.Definitions.Where(d => !ClippedByDesign.Contains(d.Name)))
        {
            for (int f = 0; f < def.Frames; f++)
            {
                bounds.Reset();
                def.Draw(bounds, f);
                var b = bounds.Bounds;
                const float slack = 1.5f;
                // Allows 1.5 units of overhang on each side: a sprite 64 wide may cover from -1.5
                // to 65.5 before it is reported.
                if (b.X < -slack || b.Y < -slack || b.Right > def.Width + slack || b.Bottom > def.Height + slack)
                    outside.Add($"{def.Name}#{f}: {b}");
            }
        }

        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }

    [Fact]
    public void DrawingTheSameFrameTwiceRecordsTheSameCommands()
    {
        // The atlas draws large frames in bands, running each drawing once per band.
        var a = new DrawList();
        var b = new DrawList();
        foreach (var def in ArtKit.Definitions)
        {
            for (int f = 0; f < def.Frames; f++)
            {
                a.Clear();
                b.Clear();
                def.Draw(a, f);
                def.Draw(b, f);
                // Comparing counts first gives a clear failure and keeps the index into b within
                // range in the loop below.
                Assert.Equal(a.Count, b.Count);
                for (int i = 0; i < a.Count; i++)
                {
                    var x = a.Commands[i];
                    var y = b.Commands[i];
                    // A drawing that used randomness or kept state between calls would differ
                    // here, and its bands in the atlas would not line up.
                    Assert.True(x.Kind == y.Kind && x.Rect == y.Rect && x.P0 == y.P0 && x.Color == y.Color && x.A == y.A, $"{def.Name}#{f} command {i} differs");
                }
            }
        }
    }

    [Fact]
    public void NamesAreUniqueAndTheCatalogueMatchesTheDefinitions()
    {
        var names = ArtKit.Names();
        Assert.Equal(names.Count, names.Select(n => n.Name).Distinct(StringComparer.Ordinal).Count());
        foreach (var entry in names)
        {
            var def = SpriteRegistry.Get(entry.Name);
            Assert.NotNull(def);
            Assert.Equal(def.Frames, entry.Frames);
            Assert.Equal(def.Category, entry.Category);
            Assert.Equal((def.Width, def.Height), (entry.Width, entry.Height));
            Assert.Contains(entry.Category, ArtKit.Categories);
            // Names need at least two parts made of lower-case letters, digits or underscores:
            // ui/panel_2 passes, while panel and UI/panel fail.
            Assert.Matches("^[a-z0-9_]+(/[a-z0-9_]+)+$", entry.Name);
        }
    }

    [Fact]
    public void NineSliceBordersFitInsideTheirSprites()
    {
        var sliced = ArtKit.Definitions.Where(d => !d.Border.IsEmpty).ToList();
        // If no sprite had a border the loop would check nothing and still pass.
        Assert.NotEmpty(sliced);
        foreach (var def in sliced)
        {
            var b = def.Border;
            Assert.True(b.Left >= 0 && b.Right >= 0 && b.Top >= 0 && b.Bottom >= 0, def.Name);
            // Opposite borders may meet but not overlap: 12 and 12 fit a width of 24, leaving no
            // middle, but not a width of 23.
            Assert.True(b.Left + b.Right <= def.Width, $"{def.Name}: {b} wider than {def.Width}");
            Assert.True(b.Top + b.Bottom <= def.Height, $"{def.Name}: {b} taller than {def.Height}");
        }
    }

    [Fact]
    public void RegisteringTwiceChangesNothing()
    {
        // Makes sure registration has happened before the version is read, so that only the second
        // call is measured.
        ArtKit.RegisterAll();
        int version = SpriteRegistry.Version;
        ArtKit.RegisterAll();
        Assert.Equal(version, SpriteRegistry.Version);
    }

    [Fact]
    public void EveryNamedConstantAndFamilyExists()
    {
        var missing = new List<string>();
        // Notes a missing name instead of failing at once, so the final assertion lists all the
        // gaps.
        void Need(string name)
        {
            if (!SpriteRegistry.Contains(name)) missing.Add(name);
        }

        // IsLiteral keeps constants only. A new string constant in SpriteNames is therefore
        // checked without touching this test, unless it is a family root, which has to be added to
        // the exclusion below.
        foreach (var f in typeof(SpriteNames).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType == typeof(string)))
        {
            var value = (string)f.GetValue(null)!;
            // Character and worker roots name families, not single sprites.
            if (value is SpriteNames.Farmer or SpriteNames.Guide or SpriteNames.Donkey or SpriteNames.Porter) continue;
            Need(value);
        }

        foreach (var kind in SpriteNames.AnimalKinds)
        {
            Need(SpriteNames.Pen(kind));
            Need(SpriteNames.Pen(kind) + "_front");
            foreach (var pose in new[] { "idle", "eat", "sit" }) Need(SpriteNames.Animal(kind, pose));
            for (int clip = 0; clip < SpriteNames.RandomIdleClips; clip++) Need(SpriteNames.RandomIdle(kind, clip));
        }

        // States 0 to 3 are idle and 4 to 7 walking, as spelled out in
        // CharacterStatesMapToTheirSprites. Workers need each state both loaded and unloaded.
        for (int state = 0; state < 8; state++)
        {
            Need(SpriteNames.FarmerPose(SpriteNames.State(state)));
            foreach (var loaded in new[] { true, false })
            {
                Need(SpriteNames.Worker(SpriteNames.Donkey, state, loaded));
                Need(SpriteNames.Worker(SpriteNames.Porter, state, loaded));
            }
        }

        foreach (var pose in new[] { "scoop", "pour", "put_bucket" }) Need(SpriteNames.FarmerPose(pose));
        foreach (var pose in new[] { "idle", "hi", "clap" }) Need(SpriteNames.GuidePose(pose));
        foreach (var theme in LocationThemes.All)
        {
            Need(SpriteNames.LocationIcon(theme.Id));
            foreach (var piece in new[] { "ground", "backdrop", "road", "fence", "tree", "bush", "flowers", "rock", "pond" })
                Need(SpriteNames.Location(theme.Id, piece));
        }

        // Prestige levels count from 1 to 5 inclusive, unlike the skill types, grades and manager
        // variants below, which start at 0.
        for (int level = 1; level <= 5; level++) Need(SpriteNames.Prestige(level));
        for (int type = 0; type < 4; type++) Need(SpriteNames.Skill(type));
        for (int grade = 0; grade < 3; grade++) Need(SpriteNames.Grade(grade));
        foreach (var kind in new[] { "x2", "x3", "x5", "permanent", "video" }) Need(SpriteNames.Booster(kind));
        for (int v = 0; v < SpriteNames.ManagerVariants; v++)
        {
            Need(SpriteNames.ManagerBody(v));
            Need(SpriteNames.ManagerHead(v));
        }

        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(0, "idle_left")]
    [InlineData(1, "idle_right")]
    [InlineData(2, "idle_up")]
    [InlineData(3, "idle_down")]
    [InlineData(4, "walk_left")]
    [InlineData(5, "walk_right")]
    [InlineData(6, "walk_up")]
    [InlineData(7, "walk_down")]
    public void CharacterStatesMapToTheirSprites(int state, string suffix)
    {
        Assert.Equal(suffix, SpriteNames.State(state));
        var walker = SpriteRegistry.Get(SpriteNames.Worker(SpriteNames.Donkey, state, true))!;
        // Walking states have four frames and idle ones two, so state 3 expects 2 and state 4
        // expects 4.
        Assert.Equal(state >= 4 ? 4 : 2, walker.Frames);
    }

    [Fact]
    public void LeftFacingWalkIsTheMirrorOfTheRightOne()
    {
        var right = new BoundsPainter();
        var left = new BoundsPainter();
        // State 5 is walk_right and state 4 walk_left; the same frame of both is drawn so that the
        // poses correspond.
        var r = SpriteRegistry.Get(SpriteNames.Worker(SpriteNames.Donkey, 5, true))!;
        var l = SpriteRegistry.Get(SpriteNames.Worker(SpriteNames.Donkey, 4, true))!;
        r.Draw(right, 1);
        l.Draw(left, 1);
        Assert.Equal(right.Bounds.Y, left.Bounds.Y, 3);
        Assert.Equal(right.Bounds.W, left.Bounds.W, 3);
        // Mirroring turns the gap on the right into the gap on the left. In a sprite 60 wide, a
        // right-facing box from 8 to 50 must become one starting at 10, still 42 wide. Only the
        // outer boxes are compared, to three decimals.
        Assert.Equal(r.Width - right.Bounds.Right, left.Bounds.X, 3);
    }
}

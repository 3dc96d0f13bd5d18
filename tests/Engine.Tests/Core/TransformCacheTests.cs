/*
 * Compares the cached world values of transforms with a plain recursive computation that reads
 * only local values and parents. Each named change runs on a new five-object tree whose caches
 * were filled by a first round of checks, so the second round exposes a cache that the change
 * failed to reach. A separate test watches the freshness flag itself, to see that a change marks
 * the transforms below it and leaves the others alone.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;

namespace Farmline.Engine.Tests.Core;

/// <summary>
/// World values are kept between reads: every change that moves a transform in the world must reach
/// every transform below it, whichever order the reads and the changes come in.
/// </summary>
public class TransformCacheTests
{
    /// <summary>
    /// Root holds A and D, A holds B, and B holds C. A change at the top has to pass through two
    /// levels to reach C, while D is a branch that changes to A must not touch.
    /// </summary>
    private sealed class Tree
    {
        public readonly GameObject Root = new("root");
        public readonly GameObject A;
        public readonly GameObject B;
        public readonly GameObject C;
        public readonly GameObject D;

        public Tree()
        {
            A = new GameObject("a", Root.Transform);
            B = new GameObject("b", A.Transform);
            C = new GameObject("c", B.Transform);
            D = new GameObject("d", Root.Transform);
            Root.Transform.LocalPosition = new Vector3(10, 20, 1);
            A.Transform.LocalPosition = new Vector3(5, -3, 2);
            A.Transform.LocalScale = new Vector3(2, 2, 1);
            B.Transform.LocalRotation = 30;
            B.Transform.LocalPosition = new Vector3(1, 1, 0);
            C.Transform.LocalPosition = new Vector3(4, 0, 0.5f);
            D.Transform.LocalPosition = new Vector3(-7, 2, 0);
        }

        public IEnumerable<GameObject> All => [Root, A, B, C, D];
    }

    public static TheoryData<string> Changes =>
    [
        "root moves", "middle scales", "middle rotates", "leaf moves", "reparent keeping local", "reparent keeping world",
        "reparent to no parent", "deactivate and move parent", "destroy a branch", "world position written", "several changes between reads",
    ];

    /// <summary>
    /// The switch has no default, so a name in Changes without a matching case here would alter
    /// nothing and its test would pass without testing a change.
    /// </summary>
    private static void Apply(string change, Tree t)
    {
        switch (change)
        {
            case "root moves": t.Root.Transform.LocalPosition = new Vector3(-40, 3, 0); break;
            case "middle scales": t.A.Transform.LocalScale = new Vector3(0.5f, 3, 1); break;
            case "middle rotates": t.B.Transform.LocalRotation = -75; break;
            case "leaf moves": t.C.Transform.LocalPosition = new Vector3(0, 9, 0); break;
            case "reparent keeping local": t.B.Transform.SetParent(t.D.Transform); break;
            case "reparent keeping world": t.B.Transform.SetParent(t.D.Transform, worldPositionStays: true); break;
            case "reparent to no parent": t.A.Transform.SetParent(null); break;
            // The parent moves while B is switched off, so the change must reach B and C in that
            // state too.
            case "deactivate and move parent":
                t.B.SetActive(false);
                t.A.Transform.LocalPosition = new Vector3(100, 100, 0);
                t.B.SetActive(true);
                break;
            // The second round still reads B and C after their destruction, and their world values
            // must agree with the parents and local values they then report.
            case "destroy a branch":
                GameObject.DestroyImmediate(t.B);
                t.A.Transform.LocalRotation = 12;
                break;
            case "world position written": t.C.Transform.Position = new Vector3(50, 60, 3); break;
            // The discarded reads refresh part of the tree between changes. Reading B after A has
            // turned leaves B fresh while C is still stale, and the turn of Root must then reach
            // both.
            case "several changes between reads":
                t.Root.Transform.LocalScale = new Vector3(3, 1, 1);
                _ = t.C.Transform.Position;
                t.A.Transform.LocalRotation = 45;
                _ = t.B.Transform.LocalToWorld;
                t.Root.Transform.LocalRotation = 10;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void CachedWorldValuesMatchARecomputationAfterEachChange(string change)
    {
        _ = new HeadlessHost();
        var tree = new Tree();
        // This round is needed for its reads as well: it fills the caches with values from before
        // the change, without which nothing stale could show up afterwards.
        foreach (var go in tree.All) AssertMatchesRecomputation(go.Transform);

        Apply(change, tree);

        foreach (var go in tree.All) AssertMatchesRecomputation(go.Transform);
    }

    [Fact]
    public void ReadsKeepTheWorldUntilSomethingAboveChanges()
    {
        _ = new HeadlessHost();
        var tree = new Tree();
        _ = tree.C.Transform.Position;
        _ = tree.D.Transform.Position;
        Assert.True(tree.C.Transform.HasFreshWorld);

        tree.A.Transform.LocalPosition += new Vector3(1, 0, 0);

        Assert.False(tree.C.Transform.HasFreshWorld);
        Assert.False(tree.B.Transform.HasFreshWorld);
        Assert.True(tree.D.Transform.HasFreshWorld);
        Assert.True(tree.Root.Transform.HasFreshWorld);

        // Writing the value it already has moves nothing.
        _ = tree.C.Transform.Position;
        tree.A.Transform.LocalPosition = tree.A.Transform.LocalPosition;
        Assert.True(tree.C.Transform.HasFreshWorld);
    }

    private static void AssertMatchesRecomputation(Transform t)
    {
        var (matrix, position, scale, rotation) = Recompute(t);
        // Equality is exact, so Recompute has to do its float operations in the same order as the
        // engine; a rearranged formula could differ in the last bit and fail.
        Assert.Equal(matrix, t.LocalToWorld);
        Assert.Equal(position, t.Position);
        Assert.Equal(scale, t.LossyScale);
        Assert.Equal(rotation, t.Rotation);
    }

    private static (Matrix3x2 Matrix, Vector3 Position, Vector3 Scale, float Rotation) Recompute(Transform t)
    {
        // Matrix3x2 works on row vectors, so the leftmost factor applies first: scale, then
        // rotation, then translation. The point (1, 0) in A, with scale 2 and offset (5, -3),
        // lands on (7, -3) in Root.
        var local = Matrix3x2.CreateScale(t.LocalScale.X, t.LocalScale.Y)
            * Matrix3x2.CreateRotation(t.LocalRotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(t.LocalPosition.X, t.LocalPosition.Y);
        if (t.Parent is null) return (local, t.LocalPosition, t.LocalScale, t.LocalRotation);
        var parent = Recompute(t.Parent);
        var p = Vector2.Transform(new Vector2(t.LocalPosition.X, t.LocalPosition.Y), parent.Matrix);
        // Depth is only added up and never scaled: C ends at 0.5 + 0 + 2 + 1 = 3.5.
        return (local * parent.Matrix, new Vector3(p, t.LocalPosition.Z + parent.Position.Z), t.LocalScale * parent.Scale, t.LocalRotation + parent.Rotation);
    }
}

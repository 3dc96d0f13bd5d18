using Farmline.Engine.Core;
using Farmline.Engine.Hosting;

namespace Farmline.Engine.Tests.Core;

public class RoutineTests
{
    [Fact]
    public void RunsSynchronouslyToTheFirstWaitThenResumesOnTheExactFrame()
    {
        var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<RoutineOwner>();
        o.StartCoroutine(o.Counting(0.1));
        Assert.Equal(["begin"], o.Steps);

        host.RunFor(0.08);
        Assert.Equal(["begin"], o.Steps);
        host.Step();
        Assert.Equal(["begin", "after 0.1"], o.Steps);
        host.Step();
        Assert.Equal(["begin", "after 0.1", "next frame"], o.Steps);
    }

    [Fact]
    public void NestedRoutinesRunInline()
    {
        var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<RoutineOwner>();
        o.StartCoroutine(o.Outer());
        Assert.Equal(["outer begin", "inner"], o.Steps);
        host.RunFor(0.1);
        Assert.Equal(["outer begin", "inner", "inner end", "outer end"], o.Steps);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    public void StopsWithItsObject(string how)
    {
        var host = new HeadlessHost();
        var go = new GameObject("o");
        var o = go.AddComponent<RoutineOwner>();
        var co = o.StartCoroutine(o.Forever());
        host.Step();
        int before = o.Steps.Count;
        switch (how)
        {
            case "destroy": GameObject.Destroy(go); break;
            case "deactivate": go.SetActive(false); break;
            default: o.StopCoroutine(co); break;
        }

        host.RunFor(0.1);
        Assert.Equal(before, o.Steps.Count);
        Assert.True(co.IsDone);
    }
}

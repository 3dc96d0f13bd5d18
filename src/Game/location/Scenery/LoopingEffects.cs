using Farmline.Engine.Core;
using Farmline.Engine.World;

namespace Game.Location.Views;

/// <summary>The looping puffs of the location (dust, wood chips, sparkles): one shape, their own numbers.</summary>
internal static class LoopingEffects
{
    /// <summary>A looping emitter on a new child object, in front of the scenery, rising within <paramref name="spread"/> degrees.</summary>
    public static ParticleSystem Emitter(
        Transform parent, string name, string sprite, float rate, int burst, FloatRange speed, float spread, float radius, FloatRange lifetime, FloatRange size)
    {
        var go = new GameObject(name, parent);
        var p = go.AddComponent<ParticleSystem>();
        p.Sprite = sprite;
        p.Loop = true;
        p.Rate = rate;
        p.BurstCount = burst;
        p.Duration = 1f;
        p.Speed = speed;
        p.Direction = 90f;
        p.Spread = spread;
        p.EmitRadius = radius;
        p.Lifetime = lifetime;
        p.StartSize = size;
        p.SortingLayer = SortingLayers.Foreground;
        return p;
    }
}

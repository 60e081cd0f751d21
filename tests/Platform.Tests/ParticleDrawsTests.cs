/*
 * Checks that particles given their own GameRandom take nothing from the world's random sequence.
 * Worlds built with the same seed run the same 60 steps, and the next number each one draws tells
 * whether something drew before it. The empty world gives the reference value, and the two effect
 * runs differ only in whether Draws is set.
 */
using Dustline.Platform.Hosting;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Platform.Tests;

public class ParticleDrawsTests
{
    /// <summary>The world's next draw after a second of an effect that emits all along, with or without its own draws.</summary>
    static float NextDrawAfterEffect(bool ownDraws, out int emitted)
    {
        var world = new World(new WorldOptions { Log = new GameLog { Out = null, ErrorOut = null }, Seed = 5 });
        Particles? fx = null;
        world.Scenes.Register("Dust", s => fx = s.CreateObject("Dust").AddComponent<Particles>(p =>
        {
            // Forty a second for one second stays under the cap of 60, and a lifetime of two
            // seconds keeps them alive until they are counted.
            p.Rate = 40; p.MaxParticles = 60; p.Lifetime = 2f; p.Scatter = new System.Numerics.Vector3(1, 0, 1); p.SizeJitter = 0.5f;
            p.PlayOnStart = true;
            if (ownDraws) p.Draws = new GameRandom(17);
        }));
        var host = new HeadlessHost(world).Boot();
        host.Step(60);
        emitted = 0;
        for (int i = 0; i < world.Renderers.Count; i++)
            if (world.Renderers[i] is { } r && r.Object.Name == "particle" && r.Object.ActiveInHierarchy) emitted++;
        return world.Random.Range(0f, 1f);
    }

    [Fact]
    public void An_effect_with_its_own_draws_leaves_the_worlds_draws_where_they_were()
    {
        var world = new World(new WorldOptions { Log = new GameLog { Out = null, ErrorOut = null }, Seed = 5 });
        world.Scenes.Register("Empty", _ => { });
        new HeadlessHost(world).Boot().Step(60);
        float untouched = world.Random.Range(0f, 1f);

        float shared = NextDrawAfterEffect(ownDraws: false, out int sharedCount);
        float own = NextDrawAfterEffect(ownDraws: true, out int ownCount);
        // Equal counts show that both runs emitted alike, so the untouched draws do not come from
        // an effect that emitted nothing.
        Assert.True(sharedCount > 20 && ownCount == sharedCount, $"{sharedCount} and {ownCount} particles");
        Assert.NotEqual(untouched, shared); // the world's own draws move with every particle...
        Assert.Equal(untouched, own);       // ...unless the effect keeps its own
    }
}

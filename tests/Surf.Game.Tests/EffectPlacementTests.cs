using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>Effects appear where they belong and only when the game shows them.</summary>
[Collection("Game")]
public class EffectPlacementTests
{
    static ParticleEmitter? LiveHitEffect()
    {
        var emitters = new List<ParticleEmitter>();
        World.Current.FindAll(emitters);
        return emitters.FirstOrDefault(e => e.gameObject.name == "Fx_daoju_hit" && e.isActiveAndEnabled && e.AliveCount > 0);
    }

    static Vector3 MeanParticle(ParticleEmitter e)
    {
        var sum = Vector3.Zero; int n = 0;
        foreach (var p in e.Particles) if (p.Alive) { sum += p.Position; n++; }
        return sum / n;
    }

    [Theory]
    [InlineData(1016)] // power bottle
    [InlineData(1017)] // score gem
    [InlineData(1014)] // coin
    public void APickupSparkleBurstsWhereThePickupWas(int id)
    {
        using var game = Running();
        // Three times: the first copies come from the warmed pool, the later ones are reused.
        for (int round = 0; round < 3; round++)
        {
            BlockManager.Instance!.StopBlocks(); // a coin stays on the sea once taken
            var pickup = PlaceAhead(id, 3f, dx: round - 1);
            var at = pickup.transform.position;
            ParticleEmitter? fx = null;
            Assert.True(game.RunUntil(() => (fx = LiveHitEffect()) != null, 1f), $"round {round}: no sparkle");
            var mean = MeanParticle(fx!);
            // A burst of 0.6 s flies a few units at most from where it began.
            Assert.True(Vector3.Distance(mean, at) < 2.5f, $"round {round}: sparkle around {mean}, pickup at {at}");
            game.Run(0.8f);
            Assert.True(LiveHitEffect() == null, $"round {round}: money {GameController.money}, {LiveHitEffect()?.gameObject.transform.position}");
        }
    }

    static readonly string[] PoolWarmedEffects = ["Fx_daoju_hit", "Fx_Mozhi", "Fx_Light", "Fx_Caidai", "Fx_suduxian", "Image", "Fx_Splash", "Flash"];

    [Fact]
    public void TheFirstFrameDrawsOnlyTheScene()
    {
        Log.ToConsole = false;
        for (int host = 0; host < 2; host++) // a second host in the same process warms its pool again
        {
            using var game = GameHost.Create(new GameHostOptions { Seed = 7 });
            var drawn = new List<string>();
            game.World.Draw = () =>
            {
                foreach (var e in game.World.Render.Emitters)
                    if (e.isActiveAndEnabled) drawn.Add(e.gameObject.name);
                foreach (var c in game.World.Render.Canvases)
                    Walk(c.transform, drawn);
            };
            game.Step(Dt);
            foreach (var name in PoolWarmedEffects)
                Assert.DoesNotContain(name, drawn);
            // The effects are warm all the same: idle copies wait for their first use.
            game.World.Draw = null;
            EffLayer.instance!.msgbox("hello");
            Assert.Contains(EffLayerActiveChildren(), n => n == "Image");
        }
    }

    static void Walk(Transform t, List<string> drawn)
    {
        if (!t.gameObject.activeInHierarchy) return;
        drawn.Add(t.gameObject.name);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), drawn);
    }

    [Fact]
    public void TheSpeedLinesAndTheParalysisSparksFirstShowWithoutAllocating()
    {
        for (int host = 0; host < 2; host++)
        {
            using var game = Play.Running();
            game.Step(Play.Dt);
            // Their first showing in a run: the copies are warm and their parents have room.
            long before = GC.GetAllocatedBytesForCurrentThread();
            EffLayer.instance!.addsuduxian();
            Play.Surfer.mabi();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            Assert.Contains("Fx_suduxian", EffLayerActiveChildren());
            Assert.NotNull(Play.Surfer.mabixg);
        }
    }

    static List<string> EffLayerActiveChildren()
    {
        // The effects beneath the panels and the message boxes above them.
        var names = new List<string>();
        foreach (var layer in new[] { EffLayer.instance!.Effects, EffLayer.instance.transform })
            for (int i = 0; i < layer.childCount; i++)
                if (layer.GetChild(i).gameObject.activeSelf) names.Add(layer.GetChild(i).name);
        return names;
    }
}

using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>A wipe-out lands: a splash, a flash and a shake, and the body ends on the water, not under it.</summary>
[Collection("Game")]
public class WipeOutFeelTests
{
    static ParticleEmitter[] LiveSplash() =>
        World.Current.Render.Emitters.Where(e => e.isActiveAndEnabled && e.transform.parent?.gameObject.name == "Fx_Splash").ToArray();

    [Fact]
    public void EveryWipeOutSplashesFlashesAndShakesAndTheBodyStaysAtTheSurface()
    {
        using var game = Running();
        var flash = EffLayer.instance!.Effects.Find("Flash")!.gameObject;
        for (int run = 0; run < 2; run++)
        {
            game.World.Device.ShakeTime = 0f;
            PlaceAhead(1005, 2f).SetLocalScale(1f);
            Assert.True(game.RunUntil(() => Surfer.isDeadState, 2f), $"run {run}: the rock did not kill");
            game.Step(Dt);
            var splash = LiveSplash();
            Assert.Equal(2, splash.Length);
            Assert.All(splash, e => Assert.True(Vector3.Distance(e.transform.position with { Y = 0 }, Surfer.transform.position with { Y = 0 }) < 2f));
            Assert.True(flash.activeSelf, $"run {run}: no flash");
            Assert.True(game.World.Device.ShakeTime > 0f, $"run {run}: no shake");
            game.Run(0.4f);
            Assert.False(flash.activeSelf, $"run {run}: the flash outlived its moment");
            // The tumble's end: the body lies on the water, its root at the surface rather than under it.
            game.RunUntil(() => !Surfer.isDeadState, 2f);
            var root = Surfer.transform.Find("Bip001")!;
            Assert.InRange(root.position.Y - Surfer.transform.position.Y, -0.15f, 0.4f);
            game.Run(1.5f);
            Assert.Empty(LiveSplash());
            // The next run, from the end card's restart.
            UIEndPanel.instance!.onRestartBtnClick();
            Assert.True(game.RunUntil(() => GameController.isGameStart, 5f), "the next run did not start");
            EmptySea();
            game.Run(0.2f);
        }
    }
}

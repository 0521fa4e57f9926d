using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>The bomb bird is a hazard a player can read: it swoops, the bomb falls in view, and it hits
/// whoever rides on under it.</summary>
[Collection("Game")]
public class BomberTests
{
    static Block_Bomb? FallingBomb() =>
        BlockManager.Instance!.blocksPool.OfType<Block_Bomb>().FirstOrDefault(b => b.IsActive && b.IsDropping);

    /// <summary>Places a bomber ahead and rides at it; steers to <paramref name="steer"/> (−1, 0, 1) from the
    /// moment it swoops. True if the surfer is still riding once the bomber is behind.</summary>
    static bool RideUnderABomber(GameHost game, float dx, int steer)
    {
        EmptySea();
        var bird = PlaceAhead(1013, 60f, dx);
        var animator = bird.GetComponent<Animator>()!;
        Assert.True(game.RunUntil(() => animator.CurrentState == "attack", 8f), "the bomber never swooped");
        float swoopAhead = bird.transform.position.Z - SurferPos.Z;
        Assert.True(swoopAhead > 15f, $"the swoop began only {swoopAhead:0.0} units ahead");
        if (steer != 0) PressAt(game, SurferScreenX() + 100 * steer);

        Assert.True(game.RunUntil(() => FallingBomb() != null, 2f), "no bomb fell");
        var bomb = FallingBomb()!;
        // Seen coming: it lets go well ahead of the surfer and above its head.
        Assert.True(bomb.transform.position.Z - SurferPos.Z > 8f, $"the bomb let go {bomb.transform.position.Z - SurferPos.Z:0.0} ahead");
        Assert.True(bomb.transform.position.Y > 3f, $"the bomb let go at height {bomb.transform.position.Y:0.0}");
        game.Run(0.3f);
        if (steer != 0) GameController.Instance.onPalyScreenBtnUp();
        game.RunUntil(() => !Surfer._isCanPlay || SurferPos.Z > bomb.transform.position.Z + 3f, 3f);
        return Surfer._isCanPlay;
    }

    [Theory]
    [InlineData(0f, 0, false)]    // straight under it
    [InlineData(0.7f, 0, false)]  // a little to the side is still under it
    [InlineData(-0.7f, 0, false)]
    [InlineData(0f, 1, true)]     // steering away at the swoop
    [InlineData(0f, -1, true)]
    [InlineData(4f, 0, true)]     // riding past beside it
    public void RidingOnUnderABomberDiesSteeringAwayLives(float dx, int steer, bool lives)
    {
        using var game = Running();
        Assert.Equal(lives, RideUnderABomber(game, dx, steer));

        // The next run meets the next bomber the same way.
        game.RunUntil(() => !Surfer.isDeadState, 3f);
        UIEndPanel.instance!.onRestartBtnClick();
        game.Run(0.5f);
        Assert.Equal(lives, RideUnderABomber(game, dx, steer));
    }

    [Fact]
    public void ABomberSwoopsOnceAndShowsItsBombGoneAfterwards()
    {
        using var game = Running();
        GameController.Instance.isTestMode = true;
        var bird = PlaceAhead(1013, 40f, dx: 5f);
        var carried = bird.transform.Find("Bip001/Bip001 Prop1")!.gameObject;
        Assert.True(game.RunUntil(() => FallingBomb() != null, 4f));
        Assert.False(carried.activeSelf);
        var animator = bird.GetComponent<Animator>()!;
        int swoops = 0;
        string was = animator.CurrentState;
        for (int i = 0; i < 180 && bird.IsActive; i++)
        {
            game.Step(Dt);
            if (animator.CurrentState == "attack" && was != "attack") swoops++;
            was = animator.CurrentState;
        }
        Assert.Equal(0, swoops);
        // Recycled and placed again, it carries a bomb once more.
        bird.Recycle();
        Assert.True(carried.activeSelf);
    }
}

using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>Game tests share the game's static state, so they run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public class GameCollection { }

/// <summary>Helpers to bring a fresh game to the moment a test needs.</summary>
public static class Play
{
    public const float Dt = 1f / 60f;

    public static GameHost NewGame(int seed = 7, int width = 1280)
    {
        Log.ToConsole = false;
        var game = GameHost.Create(new GameHostOptions { Seed = seed, ScreenWidth = width, ScreenHeight = 720 });
        game.Step(Dt); // first frame: the data asset, the profile and the start panel
        return game;
    }

    public static RoleController Surfer => GameController.Instance._roleController!;

    /// <summary>Starts a run the way the start button does and rides out the ready approach.</summary>
    public static GameHost Running(int seed = 7, bool emptySea = true, int width = 1280)
    {
        var game = NewGame(seed, width);
        UIStartPanel.instance!.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f), "the ready ride did not end");
        if (emptySea) EmptySea();
        return game;
    }

    /// <summary>Recycles every obstacle and stops the spawner, so a test meets only what it places.</summary>
    public static void EmptySea()
    {
        BlockManager.Instance!.StopBlocks();
        GameController.Instance.initenemycreatdis = int.MinValue;
    }

    /// <summary>Places an obstacle straight ahead of the surfer.</summary>
    public static BlockBase PlaceAhead(int id, float dz, float dx = 0f)
    {
        var p = Surfer.transform.position;
        var pool = BlockManager.Instance!;
        pool.CreateBlock(id, p.X + dx, p.Z + dz);
        BlockBase? placed = null;
        foreach (var b in pool.blocksPool) if (b.ID == id && b.IsActive) placed = b;
        return placed!;
    }

    public static void PressAt(GameHost game, float screenX)
    {
        game.Input.PointerMove(screenX, 360);
        GameController.Instance.onPalyScreenBtnDown(screenX);
    }

    public static float SurferScreenX() => GameController.Instance._mainCame!.WorldToScreenPoint(Surfer.transform.position).X;

    public static Vector3 SurferPos => Surfer.transform.localPosition;
}

namespace Surf.Game;

/// <summary>The phases of a run. The run controller stores no phase; it follows from its flags
/// (<see cref="GameController.Phase"/>).</summary>
public enum GameStateType { None = 0, StartReady = 1, Ready = 2, Start = 3, Pause = 4, Dead = 5 }

using Polyfit.Engine.Basics;


namespace Polyfit.Game.Board;

/// <summary>Connects the level parser's reports to the engine's debug log; the game manager and the board do it when they wake.</summary>
public static class LevelParseLog
{
    public static void Connect() => LevelData.ParseLog = Log.Debug;
}

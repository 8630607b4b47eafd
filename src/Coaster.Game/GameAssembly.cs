namespace Coaster.Game;

/// <summary>Marks the game assembly; scene builders register through <c>Content.GameScenes</c>.</summary>
public static class GameAssembly
{
}

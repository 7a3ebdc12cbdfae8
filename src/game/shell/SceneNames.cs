/*
 * Holds the scenes' load names as compile-time constants, so they can also serve as attribute
 * arguments, as Launch does in RequiredInScene.
 */
namespace LittleBaker.Game;

/// <summary>The names under which the scenes are loaded.</summary>
public static class SceneNames
{
    /// <summary>
    /// SceneGuard loads this scene when another cannot be opened; a failure of this one it ignores,
    /// which prevents an endless retry.
    /// </summary>
    public const string Launch = "Launch";
    public const string MainMenu = "Main_Menue";
    public const string Selection = "SelectionScene";
    public const string Loading = "LoadingScene";
    public const string Scene3 = "Scene3";
    public const string Scene4 = "Scene4";
    public const string Scene5 = "Scene5";
    public const string Scene6 = "Scene6";
    public const string Scene7 = "Scene7";
    public const string Scene8 = "Scene8";
    public const string Scene9 = "Scene9";
    public const string Album = "Album";
}

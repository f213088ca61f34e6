namespace Starfall.Game;

/// <summary>The names of the five scenes. Every scene load passes one of these.</summary>
public static class GlobalConsts
{
    public const string SCENE_LOADING = "Loading";
    public const string SCENE_HOME = "HomeScene";
    public const string SCENE_WORD_SELECT = "WorldSelect";
    public const string SCENE_MAP_SELECT = "MapSelect";
    public const string SCENE_PLAY = "PlayScene";
}

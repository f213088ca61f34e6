namespace Starfall.Game;

/// <summary>The progress record of one level. Records are shared by reference between the list, the tiles and the level in play.</summary>
public sealed class Player
{
    public int Level;
    public string? Name;
    public bool UnLocked;
    public int Stars;
    public long HightScore;
}

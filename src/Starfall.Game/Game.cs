
namespace Starfall.Game;

/// <summary>
/// The engine the current play scene runs on, for the class-wide board operations that take no component.
/// Set when a scene is built; tests build a fresh engine and the scene sets it again.
/// </summary>
public static class Game
{
    public static GameEngine engine = null!;

    public static Rng Random => engine.Random;

    /// <summary>Copies a template and switches the copy on.</summary>
    public static GameObject Make(GameObject template, Transform? parent)
    {
        var copy = engine.Instantiate(template, parent);
        copy.SetActive(true);
        return copy;
    }

    public static GameObject Make(GameObject template) => Make(template, null);
}

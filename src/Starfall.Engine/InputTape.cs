namespace Starfall.Engine;

/// <summary>Sees every tick of the engine as the game saw it: what a recording keeps.</summary>
public interface IInputTape
{
    /// <summary>A step of game time ran, with this input.</summary>
    /// <param name="tick">the engine's tick: it counts every step, those a card had the screen for too</param>
    /// <param name="cardClosed">a card closed just before this step</param>
    void Played(long tick, in StepSample seen, bool cardClosed);

    /// <summary>A card had the screen and no step of game time ran.</summary>
    /// <param name="opened">a press on the banner opened it just now</param>
    void Covered(long tick, bool opened);
}

/// <summary>What a recording holds for one tick.</summary>
public struct TickPlan
{
    public StepSample Sample;
    /// <summary>The recording gives input at this tick, so a step of game time must run.</summary>
    public bool HasInput;
    public bool OpenCard, CloseCard;
}

/// <summary>Hands the engine a recording's input in place of the player's: a replay.</summary>
public interface IInputSource
{
    /// <summary>
    /// Once a frame, before its steps, with what the watcher pressed (the keys that pause or speed up a replay):
    /// how fast game time runs against real time, 0 to hold it.
    /// </summary>
    float Watch(in StepInput watcher);

    /// <summary>What the recording holds for this tick; false once it has nothing more, and then no step runs.</summary>
    bool Next(long tick, out TickPlan plan);

    /// <summary>The recording asked for something that cannot happen here; it plays no further.</summary>
    void Stop(long tick, string why);
}

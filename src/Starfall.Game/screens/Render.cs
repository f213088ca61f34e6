namespace Starfall.Game;

/// <summary>Lets scene content pick a clip of its object's animator by the integer "state".</summary>
public sealed class Render : Component
{
    public Animator? Anim;

    protected override void Start() => Anim = GetComponent<Animator>();

    public void defautanimationstate(int state) => Anim?.SetInteger("state", state);
}

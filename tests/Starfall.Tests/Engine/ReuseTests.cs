/*
 * Exercises three parts of the engine whose working state could leak from one use into the next:
 * copying objects, finding children by path and running nested coroutines. Each test builds a
 * fresh engine on the headless platform and checks names, object identity or the order of a log.
 */
using System.Collections;
using Starfall.Engine;
using Starfall.Engine.Headless;

namespace Starfall.Tests.Engine;

/// <summary>What the engine keeps and reuses so frames allocate nothing of their own still behaves as before.</summary>
public class ReuseTests
{
    static Starfall.Engine.Engine Make() => new(new HeadlessPlatform(), log: new DebugLog { Echo = false });

    /// <summary>Copies a template of its own while it is itself being copied.</summary>
    sealed class CopiesWhenCopied : Component
    {
        /// <summary>
        /// A null template ends the recursion: the outer object's copy instantiates inner, whose
        /// own template is null, so its copy makes nothing more.
        /// </summary>
        public GameObject? template, made;
        public Transform? own;
        protected internal override void OnCloned(Component original)
        {
            if (template != null) made = Instantiate(template);
        }
    }

    [Fact]
    public void A_copy_made_while_another_is_made_keeps_both_copies_references_straight()
    {
        var e = Make();
        var inner = e.CreateObject("inner");
        var innerChild = e.CreateObject("child", inner.transform);
        inner.AddComponent<CopiesWhenCopied>().own = innerChild.transform;
        inner.SetActive(false);

        var outer = e.CreateObject("outer");
        var outerChild = e.CreateObject("child", outer.transform);
        var c = outer.AddComponent<CopiesWhenCopied>();
        c.own = outerChild.transform;
        c.template = inner;
        outer.SetActive(false);

        var copy = e.Instantiate(outer);
        var cc = copy.GetComponent<CopiesWhenCopied>()!;
        // Both objects have a child named "child", so identity is compared, not the name. Each
        // copy's reference must point into that copy, even though the inner copy is made in the
        // middle of the outer one.
        Assert.Same(copy.transform.Find("child"), cc.own);
        var made = cc.made!;
        Assert.Equal("inner(Clone)", made.name);
        Assert.Same(made.transform.Find("child"), made.GetComponent<CopiesWhenCopied>()!.own);
        Assert.Equal("outer(Clone)", e.Instantiate(outer).name);
        // The first copies were named from the old name, so a clone name kept for reuse must
        // follow a rename.
        outer.name = "renamed";
        Assert.Equal("renamed(Clone)", e.Instantiate(outer).name);
    }

    /// <summary>
    /// Each segment names a direct child of the object reached so far. "b" fails from the root
    /// because b is a grandchild, and "a/" fails because no child has the empty name after the
    /// slash.
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("a/b/c", "c")]
    [InlineData("b", null)]
    [InlineData("a/c", null)]
    [InlineData("a/", null)]
    [InlineData("", null)]
    public void Find_walks_a_path_of_child_names(string path, string? found)
    {
        var e = Make();
        var root = e.CreateObject("root");
        var a = e.CreateObject("a", root.transform);
        var b = e.CreateObject("b", a.transform);
        e.CreateObject("c", b.transform);
        Assert.Equal(found, root.transform.Find(path)?.name);
    }

    sealed class Nests : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator Outer() { Log.Add("outer in"); yield return Middle(); Log.Add("outer out"); }
        IEnumerator Middle() { Log.Add("middle in"); yield return null; yield return Inner(); Log.Add("middle out"); }
        IEnumerator Inner() { Log.Add("inner"); yield return null; }
    }

    [Fact]
    public void Nested_routines_run_innermost_first_and_resume_their_callers_in_order()
    {
        var e = Make();
        var n = e.CreateObject("n").AddComponent<Nests>();
        var r = n.StartCoroutine(n.Outer());
        for (int i = 0; i < 5; i++) e.Frame();
        // A caller's line after its yield is logged only once the routine it yielded has finished.
        Assert.Equal(["outer in", "middle in", "inner", "middle out", "outer out"], n.Log);
        Assert.True(r.Done);
    }
}

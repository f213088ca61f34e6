using static Starfall.Game.SceneKit;

namespace Starfall.Game;

/// <summary>
/// The card a lesson is shown on: a dim over the screen that takes every click, a panel with the lesson's title,
/// its picture (up to six stones, cells and signs in a row), its words, and a line on how to go on.
/// </summary>
public sealed class LessonCard : Component
{
    public TextLabel? title, text, hint, counter;
    /// <summary>The picture's places, each with its layers of pictures and a sign ("=", "+").</summary>
    public Transform[] slots = [];

    const int Layers = 3;
    // a picture of a few things is drawn larger than a row of six
    const float SlotStep = 0.98f, Cell = 0.86f, Stone = 0.76f, Few = 1.3f;
    static readonly Color Gold = Color.FromRgb(0xFFD764), Soft = Color.FromRgb(0xE8ECFF), Faint = Color.FromRgb(0xC4C8E8);

    /// <summary>Makes the card, hidden, over everything of the screen at depth z.</summary>
    public static LessonCard Build(GameEngine e, float z = -9f)
    {
        var root = Obj(e, "LessonCard", null, new Vector3(0.13f, 0.35f, z));
        var dim = Backdrop(e, "Dim", "white", z + 0.3f, root.transform, BackdropFill.Stretch);
        dim.color = new Color(0.02f, 0.02f, 0.08f, 0.6f);
        Collider(dim.gameObject, 80, 40);   // a click anywhere is the card's
        var window = Obj(e, "Window", root.transform, Vector3.zero);
        Pic(window, "panel", 6.9f, 5.6f);
        var card = root.AddComponent<LessonCard>();
        card.title = Label(e, "Title", window.transform, new Vector3(0, 2.05f, -0.05f), "", 0.62f, Gold).In(Display);
        card.counter = Label(e, "Counter", window.transform, new Vector3(2.7f, 2.32f, -0.05f), "", SmallText, Faint, TextAlign.Right);
        card.slots = new Transform[6];
        for (int i = 0; i < card.slots.Length; i++)
        {
            var slot = Obj(e, "Slot" + i, window.transform, new Vector3(0, 0.98f, -0.1f));
            for (int k = 0; k < Layers; k++) Obj(e, "Layer" + k, slot.transform, new Vector3(0, 0, -0.01f * k)).AddComponent<SpriteRenderer>();
            Label(e, "Sign", slot.transform, Vector3.zero, "", 0.62f, Gold).In(Display);
            card.slots[i] = slot.transform;
        }
        card.text = Label(e, "Text", window.transform, new Vector3(0, -0.8f, -0.05f), "", SmallText, Soft);
        card.hint = Label(e, "Hint", window.transform, new Vector3(0, -2.32f, -0.05f), "", SmallText, Faint);
        root.SetActive(false);
        return card;
    }

    public void Show(Lessons.Lesson lesson, string count, string how)
    {
        if (title != null) title.text = lesson.Title;
        if (text != null) text.text = lesson.Text;
        if (hint != null) hint.text = how;
        if (counter != null) counter.text = count;
        int n = Math.Min(lesson.Picture.Length, slots.Length);
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            slot.gameObject.SetActive(i < n);
            if (i >= n) continue;
            float size = n <= 3 ? Few : 1f;
            slot.localPosition = new Vector3((i - (n - 1) / 2f) * SlotStep * size, slot.localPosition.y, slot.localPosition.z);
            slot.localScale = new Vector3(size, size, 1);
            Lay(slot, lesson.Picture[i]);
        }
        gameObject.SetActive(true);
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>A place of the picture: "=" or "+" as a sign, else pictures layered with "+" ("cell1+jewel3+lock").</summary>
    static void Lay(Transform slot, string what)
    {
        bool sign = what is "=" or "+";
        var parts = sign ? [] : what.Split('+');
        for (int k = 0; k < Layers; k++)
        {
            var layer = slot.GetChild(k);
            var sr = layer.gameObject.GetComponent<SpriteRenderer>()!;
            sr.enabled = k < parts.Length;
            if (k >= parts.Length) continue;
            string art = parts[k];
            // stones sit inside their cell as on the board; a cell's pips in its corner
            bool pips = art.StartsWith("pips", StringComparison.Ordinal);
            float size = art.StartsWith("jewel", StringComparison.Ordinal) || art.StartsWith("ic", StringComparison.Ordinal) ? Stone : Cell;
            if (pips)
            {
                layer.localPosition = new Vector3(BoardLooks.PipsAt.x * Cell, BoardLooks.PipsAt.y * Cell, layer.localPosition.z);
                Pic(layer.gameObject, art, 0.34f * Cell, 0.34f * Cell);
            }
            else
            {
                layer.localPosition = new Vector3(0, 0, layer.localPosition.z);
                Pic(layer.gameObject, art, size, size);
            }
        }
        if (slot.Find("Sign")?.gameObject.GetComponent<TextLabel>() is { } label) label.text = sign ? what : "";
    }
}

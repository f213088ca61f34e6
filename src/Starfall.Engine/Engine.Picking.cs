namespace Starfall.Engine;

// Picking: which object lies under a point of the screen or the world.
public sealed partial class Engine
{
    /// <summary>The enabled collider of an active object under the world point, nearest the viewer; the newest on a tie.</summary>
    public BoxCollider2D? OverlapPoint(Vector3 world)
    {
        BoxCollider2D? best = null;
        float bestZ = float.MaxValue;
        long bestOrder = -1;
        foreach (var o in _objects)
        {
            if (o._destroyed) continue;
            foreach (var c in o._components)
            {
                if (c is not BoxCollider2D box || c._removed || !c.enabled) continue;
                if (!o.activeInHierarchy || !box.OverlapPoint(world)) continue;
                float z = o.transform.position.z;
                if (z < bestZ || (z == bestZ && o._order > bestOrder)) { best = box; bestZ = z; bestOrder = o._order; }
            }
        }
        return best;
    }

    /// <summary>The object whose collider lies under a screen point (pixels, origin bottom-left), or none.</summary>
    public GameObject? Pick(Vector3 screen)
    {
        var w = ScreenToWorld(screen);
        return OverlapPoint(new Vector3(w.x, w.y, 0))?.gameObject;
    }

    /// <summary>
    /// Screen pixels to world units. The pointer's own place maps to the world point its step saw, exactly,
    /// so a replay in a window of another size (or none) picks what the player picked.
    /// </summary>
    public Vector3 ScreenToWorld(Vector3 screen) =>
        Input.HasSample && screen == Input.mousePosition ? Input.pointerWorld : Camera.ScreenToWorld(screen.x, screen.y);
    public Vector2 WorldToScreen(Vector3 world) => Camera.WorldToScreen(world.x, world.y);
}

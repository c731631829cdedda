using Nestward.Bug;
using Nestward.Devices;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;

namespace Nestward.Props;

/// <summary>
/// Decides a picture's <see cref="PlayfieldRole"/> from the objects themselves, the same way in
/// every level: what can kill by its hazard component or a collider tagged "Death" on it or
/// above it; what can be stood on by the nearest collider at or above the picture, solid and on
/// a layer the bug stands on; background by drawing behind the play on bare objects (nothing on
/// them or above them but pictures). An <see cref="ArtRole"/> at or above the picture overrides.
/// </summary>
public static class PlayfieldRules
{
    /// <summary>Pictures at this sorting order and below are room surfaces (walls, ceilings): drawn as they are.</summary>
    public const int kRoomSurfaceOrder = -90;
    /// <summary>Bare pictures at this sorting order and below (behind the play), above the room surfaces, are background furniture.</summary>
    public const int kBackdropOrder = -1;

    /// <summary>The layers whose solid colliders the bug stands on.</summary>
    public const int kStandableLayers = (int)Layers.AllPlatforms;
    /// <summary>Layers the bug stands on but cannot jump from.</summary>
    public const int kSlickLayers = (int)(Layers.SlipperPlatform | Layers.SuppressJumpPlatform);

    /// <param name="hazardZones">
    /// The trigger zones of hazards in the scene (<see cref="GatherHazardZones"/>): a bare picture
    /// in the play whose middle lies in one is painted on for that hazard (a honey spill drawn in
    /// several pieces) and looks as dangerous as the hazard's own.
    /// </param>
    public static PlayfieldRole RoleOf(Renderer renderer, IReadOnlyList<Collider>? hazardZones = null)
    {
        var start = renderer.Object;
        for (var t = start.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<ArtRole>() is { } given) return given.role;
        if (DrawsHazard(start)) return PlayfieldRole.Hazard;
        // Tiles of a wall, floor or ceiling are the room itself, however solid the object that tiles them.
        for (var t = start.Transform.Parent; t != null; t = t.Parent)
            if (t.Object.GetComponent<BackgroundCreator>() != null) return PlayfieldRole.Plain;

        // The thing a picture draws is the nearest object at or above it with colliders. Its
        // footing may be a child of its own that carries only colliders (a top, a belly); the
        // picture's own object and its parent may also have such a child beside the picture.
        var art = renderer.Bounds;
        int depth = 0;
        for (var t = start.Transform; t != null; t = t.Parent, depth++)
        {
            var o = t.Object;
            bool own = o.GetComponent<Collider>() != null;
            if (own && BodyRole(o) is { } body) return body;
            if (depth <= 1 && FootingRole(t, depth == 0 || own ? null : art) is { } footing) return footing;
            // A trigger or a layer nothing stands on: the picture is of no solid body (a glow's zone, a switch's sensor).
            if (own) return PlayfieldRole.Plain;
        }

        if (!IsBare(start) || renderer.SortingOrder <= kRoomSurfaceOrder) return PlayfieldRole.Plain;
        if (renderer.SortingOrder <= kBackdropOrder) return PlayfieldRole.Backdrop;
        if (hazardZones != null)
        {
            var middle = art.Center;
            for (int i = 0; i < hazardZones.Count; i++)
                if (hazardZones[i].Bounds.Contains(middle)) return PlayfieldRole.Hazard;
        }
        return PlayfieldRole.Plain;
    }

    /// <summary>Fills <paramref name="into"/> with the solid colliders the bug can stand on, hazards and ceilings left out.</summary>
    public static void GatherStandable(IReadOnlyList<Collider> colliders, List<Collider> into)
    {
        into.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // A ceiling's top is out of reach: lined, it would only draw a stripe along the room's top.
            if (c.IsTrigger || ((1 << c.Object.Layer) & kStandableLayers) == 0 || c.CompareTag(Tags.Ceiling)) continue;
            bool deadly = false;
            for (var t = c.Transform; t != null && !deadly; t = t.Parent) deadly = IsHazard(t.Object);
            if (!deadly) into.Add(c);
        }
    }

    /// <summary>Fills <paramref name="into"/> with the trigger colliders of hazards among <paramref name="colliders"/>.</summary>
    public static void GatherHazardZones(IReadOnlyList<Collider> colliders, List<Collider> into)
    {
        into.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger && c.IsActiveAndEnabled && IsHazard(c.Object)) into.Add(c);
        }
    }

    /// <summary>Solid or slick when a collider on the object is solid and on a layer the bug stands on.</summary>
    private static PlayfieldRole? BodyRole(SceneObject o)
    {
        int bit = 1 << o.Layer;
        if ((bit & kStandableLayers) == 0 || !HasSolidCollider(o)) return null;
        return (bit & kSlickLayers) != 0 ? PlayfieldRole.Slick : PlayfieldRole.Solid;
    }

    /// <summary>
    /// The role of a child that only carries colliders; with <paramref name="within"/>, only one
    /// whose middle lies inside those bounds (a sibling of the picture under a shared parent, not
    /// a floor elsewhere in the room).
    /// </summary>
    private static PlayfieldRole? FootingRole(Transform parent, Rect? within)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).Object;
            if (child.GetComponent<Collider>() is not { } collider || child.GetComponent<Renderer>() != null) continue;
            if (within is { } area && !area.Contains(collider.Bounds.Center)) continue;
            if (BodyRole(child) is { } role) return role;
        }
        return null;
    }

    /// <summary>
    /// Whether the picture draws a part of a hazard that kills: the nearest object at or above
    /// it with colliders (or, with none, any above it) belongs to a hazard. A finger's sleeve,
    /// which has no collider and hangs under the finger's harmless zone, is not the fingertip.
    /// </summary>
    private static bool DrawsHazard(SceneObject start)
    {
        var t = start.Transform;
        while (t != null && t.Object.GetComponent<Collider>() == null) t = t.Parent;
        for (var from = t ?? start.Transform; from != null; from = from.Parent)
            if (IsHazard(from.Object)) return true;
        return false;
    }

    /// <summary>A device that kills the bug lives here, or a collider here is tagged to kill.</summary>
    private static bool IsHazard(SceneObject o)
    {
        // By index: a foreach over the read-only list would box its enumerator on every call, and
        // pictures are styled whenever one is switched on (a speaker's waves, every beat).
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SlipperScript or FingerScript or LampHotPartScript or HoleScript or CupboardFallsScript
                    or CactusScript or HoneySinkScript:
                    return true;
                case Collider when o.CompareTag(Tags.Death):
                    return true;
            }
        }
        return false;
    }

    private static bool HasSolidCollider(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { IsTrigger: false }) return true;
        return false;
    }

    /// <summary>Only pictures on the object and every object above it: no device, tiler or body to belong to.</summary>
    public static bool IsBare(SceneObject start)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var components = t.Object.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is not Renderer and not ArtRole) return false;
        }
        return true;
    }
}

using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Hints;

/// <summary>
/// A mark that hides once every listed object has come into its trigger at least once: each
/// counts once however often it enters, objects not listed are ignored. Checked at each new
/// arrival while shown, and when the mark turns on (all there already: it hides at once).
/// </summary>
public sealed class SetOfObjectsHintCondition : HintCondition
{
    private SceneObject[] objects = [];
    private bool[] collidedWithObject = [];
    private int cnt;

    /// <summary>
    /// The objects to gather. An empty list would leave the mark nothing to wait for: it would
    /// show and hide in the same moment, so it is refused.
    /// </summary>
    [SceneField]
    public SceneObject[] objectsToCollide
    {
        get => objects;
        set => objects = value is { Length: > 0 } ? value : throw new ArgumentException("list at least one object to gather");
    }

    public int ArrivedCount => cnt;

    protected override void Start()
    {
        if (objects.Length == 0)
            throw new InvalidOperationException($"{Object.Path}: SetOfObjectsHintCondition needs 'objects_to_collide', at least one object");
        collidedWithObject = new bool[objects.Length];
        base.Start();
    }

    protected override void TriggerBegin(Collider other)
    {
        int i = IndexOf(other.Object);
        if (i < 0 && other.AttachedBody != null) i = IndexOf(other.AttachedBody.Object);
        if (i < 0 || collidedWithObject[i]) return;
        collidedWithObject[i] = true;
        cnt++;
        if (fullfilled && cnt == objects.Length) fullfilled = false;
    }

    private int IndexOf(SceneObject obj)
    {
        for (int i = 0; i < objects.Length; i++) if (objects[i] == obj) return i;
        return -1;
    }

    protected override void OnTurnedOn()
    {
        if (cnt == objects.Length) fullfilled = false;
    }
}

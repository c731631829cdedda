using System.Collections;
using System.Text;
using Nestward.Camera;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// A bed whose top gives way once: when the bug lands on it hard and nearly straight down (or is
/// thrown straight up from it), the pillows on it are tossed and its top edge is switched off so
/// that they fall through; the top comes back when every tossed pillow has settled on a static
/// platform, or after <see cref="maxTopOffSeconds"/> at the latest.
/// </summary>
public sealed class BedScript : Behaviour
{
    public const int maxContacts = 16;
    /// <summary>The edge of the landing cone, about 11.3° off the vertical; its mirror is the other edge.</summary>
    public static readonly System.Numerics.Vector2 ConeEdge = new(-0.2f, -1f);
    /// <summary>Squared speed a landing must exceed, (units/s)²: a little above 6.3 units/s.</summary>
    public const float MinSpeedSquared = 40f;
    /// <summary>Index, among the bed's edge colliders (own first, then children depth first), of its top.</summary>
    private const int TopEdgeIndex = 1;

    /// <summary>
    /// Longest the top stays off, seconds of game time. A pillow can fail to settle for good (it
    /// fell out of the room, or it rests on something that keeps moving); the bed must not stay
    /// a hole for the rest of the level because of it.
    /// </summary>
    public float maxTopOffSeconds = 4f;

    private Collider? coll;
    private readonly Collider[] contacts = new Collider[maxContacts];
    private bool falled;
    private readonly List<SceneObject> falling = new();
    private readonly PillowScript.OnFallenCallback onWillFall;
    private readonly PillowScript.OnFallenCallback onGrounded;
    private RoutineHandle? topReturn;

    public BedScript()
    {
        onWillFall = WillFall;
        onGrounded = Grounded;
    }

    /// <summary>The bed's top surface.</summary>
    public Collider? Top => coll;
    /// <summary>Whether the bed has reacted to a landing.</summary>
    public bool Falled => falled;
    /// <summary>Pillows of the reaction still on their way down.</summary>
    public int FallingCount => falling.Count;

    protected override void Start()
    {
        var edges = new List<EdgeCollider>();
        Object.GetComponentsInChildren(edges, includeInactive: true);
        if (edges.Count <= TopEdgeIndex)
            throw new InvalidOperationException($"{Object.Path}: BedScript needs at least two edge colliders, the second being the bed's top");
        coll = edges[TopEdgeIndex];
    }

    /// <summary>Whether a contact's relative velocity is a landing hard and straight enough to toss the pillows.</summary>
    public static bool IsHardLanding(System.Numerics.Vector2 v) =>
        MathTools.IsVectorBetween(v, ConeEdge) && v.LengthSquared() > MinSpeedSquared;

    protected override void ContactBegin(Collision collision)
    {
        if (!collision.OtherCollider.CompareTag(Tags.Bug) || falled || coll == null) return;
        if (!IsHardLanding(collision.RelativeVelocity)) return;
        falled = true;
        int n = Math.Min(coll.GetContacts(contacts), maxContacts);
        falling.Clear();
        for (int i = 0; i < n; i++)
        {
            var o = contacts[i].Object;
            if (PillowScript.IsPillow(o) && o.GetComponent<PillowScript>() is { } pillow) pillow.Fall(onWillFall, onGrounded);
        }
        // With no pillow tossed nothing would ever report back: the top stays where it is.
        if (falling.Count == 0) return;
        coll.Enabled = false;
        topReturn = StartRoutine(ReturnTopAtTheLatest());
    }

    private void WillFall(SceneObject sender)
    {
        if (!falling.Contains(sender)) falling.Add(sender);
        Log.Debug("+ " + sender.Name + " : " + Members());
    }

    private void Grounded(SceneObject sender)
    {
        falling.Remove(sender);
        Log.Debug("- " + sender.Name + " : " + Members());
        if (falling.Count == 0) ReturnTop();
    }

    private IEnumerator ReturnTopAtTheLatest()
    {
        yield return new WaitForSeconds(maxTopOffSeconds);
        topReturn = null;
        if (falling.Count > 0) Log.Info($"{Object.Path}: {falling.Count} pillow(s) never settled; the bed's top returns");
        falling.Clear();
        ReturnTop();
    }

    private void ReturnTop()
    {
        if (topReturn != null)
        {
            StopRoutine(topReturn);
            topReturn = null;
        }
        if (coll != null) coll.Enabled = true;
    }

    private string Members()
    {
        var sb = new StringBuilder();
        foreach (var o in falling) sb.Append(o.Name);
        return sb.ToString();
    }
}

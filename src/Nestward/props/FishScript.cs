using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;

namespace Nestward.Props;

/// <summary>
/// A fish swimming round an ellipse inside the aquarium, nose along its heading and never upside
/// down; the aquarium's own picture follows the fish's phase. The fish is the aquarium's second
/// child.
/// </summary>
public sealed class FishScript : Behaviour
{
    private const float RadToDeg = 57.29578f;
    private const float FullTurn = 360f;
    private const float UpsideDownBeyond = 90f;
    private const int FishChildIndex = 1;

    /// <summary>An aquarium picture and the phase, in degrees [0, 360), from which it shows.</summary>
    public sealed class Frame
    {
        public Sprite? sprite;
        public float angle;
    }

    /// <summary>The aquarium's pictures by fish phase, sorted by angle.</summary>
    public Frame[] frames = Array.Empty<Frame>();
    /// <summary>Angular speed on the orbit, radians per second.</summary>
    public float vel = 1f;
    /// <summary>Orbit centre relative to the fish's start; the absolute centre once started.</summary>
    public Vector2 offset;
    /// <summary>Orbit radii along x and y, units.</summary>
    public Vector2 scale = Vector2.One;

    private SpriteRenderer? aquarium_rend;
    private RigidBody? fish_rb;
    private SpriteRenderer? fish_rend;
    private int currentSprite;
    /// <summary>Physics steps since the level started. The phase counts from the level, not from the
    /// application, so every run of a level (and every replay) sees the fish in the same place.</summary>
    private long steps;

    protected override void Start()
    {
        if (frames.Length == 0) throw new InvalidOperationException($"{Object.Path}: FishScript needs at least one entry in 'frames'");
        if (Transform.ChildCount <= FishChildIndex)
            throw new InvalidOperationException($"{Object.Path}: FishScript needs the fish as the aquarium's second child");
        var fish = Transform.GetChild(FishChildIndex).Object;
        fish_rb = fish.GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{fish.Path}: the fish needs a RigidBody");
        fish_rend = fish.GetComponent<SpriteRenderer>();
        offset += fish_rb.Position;
        aquarium_rend = GetComponent<SpriteRenderer>();
        currentSprite = frames.Length - 1;
        Show(currentSprite);
    }

    protected override void PhysicsStep()
    {
        if (fish_rb == null) return;
        float t = steps * Time.FixedDeltaTime;
        steps++;
        float p = t * vel;
        float sin = MathF.Sin(p), cos = MathF.Cos(p);
        fish_rb.MovePosition(new Vector2(cos * scale.X, sin * scale.Y) + offset);
        float rotation = MathF.Atan2(cos * scale.Y, -sin * scale.X) * RadToDeg;
        fish_rb.MoveRotation(rotation);
        if (fish_rend != null) fish_rend.FlipY = MathF.Abs(rotation) > UpsideDownBeyond;
        Advance(PhaseDegrees(t));
    }

    /// <summary>The fish's phase at time <paramref name="t"/> since the level started, degrees in [0, 360).</summary>
    public float PhaseDegrees(float t)
    {
        float g = t * vel * RadToDeg % FullTurn;
        return g < 0 ? g + FullTurn : g;
    }

    /// <summary>Index of the aquarium picture shown.</summary>
    public int CurrentFrame => currentSprite;

    private void Advance(float g)
    {
        int last = frames.Length - 1;
        // Bounded by one turn of the list: with a single frame the wrap test alone would never stop.
        for (int guard = 0; guard < frames.Length; guard++)
        {
            bool forward = currentSprite != last && g >= frames[currentSprite + 1].angle;
            bool wrapped = currentSprite == last && frames[0].angle <= g && g < frames[last].angle;
            if (!forward && !wrapped) return;
            currentSprite = (currentSprite + 1) % frames.Length;
            Show(currentSprite);
        }
    }

    private void Show(int index)
    {
        if (aquarium_rend != null) aquarium_rend.Sprite = frames[index].sprite;
    }
}

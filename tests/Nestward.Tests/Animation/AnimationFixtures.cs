using System.Numerics;
using Nestward.Platform.Animation;
using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Tests.Animation;

/// <summary>State machines written inline and a one-object scene that plays them.</summary>
internal static class AnimationFixtures
{
    public const string File = "content/animators/test.yaml";

    public static ContentDatabase Database(string? root = null)
    {
        var db = new ContentDatabase(root ?? Path.GetTempPath());
        db.AddComponentAssembly(typeof(AnimationFixtures).Assembly);
        AnimationContent.Install(db);
        db.RegisterAsset<AnimPicture>(name => name.StartsWith("pic_", StringComparison.Ordinal) ? new AnimPicture(name) : null);
        return db;
    }

    public static AnimatorController Controller(string yaml) =>
        AnimatorControllerReader.Read(yaml, "test", new ContentContext(Database(), File));

    /// <summary>An engine with the animation system and one object "Thing" carrying an AnimProbe and the animator.</summary>
    public static (Engine Engine, Animator Animator, AnimProbe Probe) Play(string yaml, Action<SceneObject>? build = null)
    {
        var controller = Controller(yaml);
        var engine = new Engine();
        engine.AddSystem(new AnimationSystem());
        Animator animator = null!;
        AnimProbe probe = null!;
        engine.Scenes.LoadSceneFrom("t", _ =>
        {
            var obj = new SceneObject("Thing");
            probe = obj.AddComponent<AnimProbe>();
            build?.Invoke(obj);
            animator = obj.AddComponent<Animator>();
            animator.Controller = controller;
        });
        return (engine, animator, probe);
    }

    public static void Frames(this Engine engine, int count, float seconds)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(seconds);
    }
}

/// <summary>A stand-in for a sprite asset.</summary>
public sealed record AnimPicture(string Name);

/// <summary>Animated members of every kind, and event receivers that write down their calls.</summary>
public sealed class AnimProbe : Component
{
    public float Glow;
    public int Steps;
    public bool Lit;
    public Color Tint;
    public Vector2 Offset;
    public AnimPicture? Picture;
    public readonly List<string> Calls = new();

    public void Ping() => Calls.Add("Ping");
    public void Hit(float amount) => Calls.Add($"Hit {amount}");
    public void Count(int n) => Calls.Add($"Count {n}");
    public void Say(string text) => Calls.Add($"Say {text}");
}

/// <summary>A second receiver of the same event name on the same object.</summary>
public sealed class AnimEcho : Component
{
    public int Pings;
    public void Ping() => Pings++;
}

/// <summary>Sees each animator advance after the clip's values are written.</summary>
public sealed class AnimAppliedProbe : Component, IAnimationApplied
{
    public readonly List<float> SeenX = new();
    public void OnAnimationApplied(Animator animator) => SeenX.Add(animator.Transform.LocalPosition.X);
}

/// <summary>Writes each entry into the probe's call list: "enter STATE LABEL".</summary>
public sealed class AnimEntryProbe : StateEnterCallback
{
    public string Label = "";
    public AnimPicture? Picture;
    public float VolumeScale = 1f;
    public override void OnStateEnter(Animator animator, string stateName) =>
        animator.Object.GetComponent<AnimProbe>()!.Calls.Add($"enter {stateName} {Label}".TrimEnd());
}

/// <summary>Deactivates the animated object on entry, as a panel's last state does.</summary>
public sealed class AnimDeactivate : StateEnterCallback
{
    public override void OnStateEnter(Animator animator, string stateName) => animator.Object.SetActive(false);
}

/// <summary>A component with a curve set from content.</summary>
public sealed class AnimCurveHolder : Component
{
    public AnimationCurve? Response;
}

/// <summary>Two callbacks with one simple name, told apart only by their full names.</summary>
public static class TwinCallbacksA
{
    public sealed class AnimTwin : StateEnterCallback
    {
        public override void OnStateEnter(Animator animator, string stateName) { }
    }
}

/// <summary>The other of the two.</summary>
public static class TwinCallbacksB
{
    public sealed class AnimTwin : StateEnterCallback
    {
        public override void OnStateEnter(Animator animator, string stateName) { }
    }
}

using Nestward.Level;
using Nestward.Platform.Animation;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;

namespace Nestward.Progress;

/// <summary>
/// Keeps the bug's pose at every physics step of the run and, when the run's pass beats the
/// stored best, writes it as the level's ghost. It only reads the bug, so a run is the same with
/// or without it. Recording ends with the run (home or death).
/// </summary>
public sealed class GhostRecorder : Behaviour
{
    private LevelManager? level;
    private SceneObject? bug;
    private Animator? animator;
    private SpriteRenderer? picture;
    private GhostTrace? trace;
    private bool recording;

    /// <summary>This run so far.</summary>
    public GhostTrace? Trace => trace;

    protected override void Wake()
    {
        level = LevelManager.Find(Engine);
        bug = Engine.Find(SceneNames.Bug);
        if (level == null || bug == null) return;
        animator = bug.GetComponent<Animator>();
        picture = bug.GetComponent<SpriteRenderer>();
        trace = new GhostTrace(Engine.Scenes.ActiveSceneName) { StepSeconds = Time.FixedDeltaTime };
        Subscribe(level.BestResultBeaten, OnBestResultBeaten);
        Subscribe(level.LevelEndAnimationStarted, StopRecording);
        recording = true;
    }

    protected override void PhysicsStep()
    {
        if (!recording || bug == null || bug.IsDestroyed) return;
        var t = bug.Transform;
        var p = t.Position;
        trace!.Add(p.X, p.Y, t.Rotation, t.LocalScale.X < 0, animator?.CurrentStateName ?? "", picture?.Sprite?.Name ?? "");
    }

    private void StopRecording() => recording = false;

    private void OnBestResultBeaten(LevelData run)
    {
        StopRecording();
        if (trace == null || trace.Count == 0) return;
        trace.Flies = run.flyBonus;
        trace.Time = run.time;
        GhostStore.Of(Engine).TrySave(trace);
    }
}

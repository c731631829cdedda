using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;

namespace Nestward.Progress;

/// <summary>
/// Draws the level's ghost, the best run so far, as a translucent bug in step with this run:
/// at the run's n-th physics step it shows the pose the best run had at its n-th. It has no
/// collider and no body, so it touches nothing, eats no fly and changes nothing in the run; it
/// is gone once the best run reached the home. The picture is the sprite renderer on the same
/// object (its colour gives the translucency); the player's ghost setting shows or hides it.
/// </summary>
public sealed class GhostView : Behaviour
{
    private SpriteRenderer? picture;
    private GhostTrace? ghost;
    private Sprite?[] sprites = Array.Empty<Sprite?>();
    private RacePreferences? preferences;
    private float z;
    private int step;

    /// <summary>The ghost being shown, or null when the level has none (or it could not be read).</summary>
    public GhostTrace? Ghost => ghost;
    /// <summary>Whether the ghost is drawn this frame.</summary>
    public bool IsShown => picture != null && picture.Enabled;

    protected override void Wake()
    {
        picture = GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"{Object.Path}: GhostView needs a SpriteRenderer for the ghost's picture");
        picture.Enabled = false;
        var bug = Engine.Find(SceneNames.Bug);
        if (bug == null || Engine.Services.Get<Platform.Storage.PersistentDataFolder>() == null) return;
        z = bug.Transform.Position.Z;
        preferences = Engine.Services.Get<Platform.Storage.PreferencesStore>() != null ? RacePreferences.Of(Engine) : null;
        var level = Engine.Scenes.ActiveSceneName;
        var loaded = GhostStore.Of(Engine).TryLoad(level);
        if (loaded != null && loaded.StepSeconds != Time.FixedDeltaTime)
        {
            Log.Warning($"{GhostStore.Of(Engine).PathOf(level)}: ghost not shown: recorded with {loaded.StepSeconds} s steps, the game runs {Time.FixedDeltaTime} s");
            loaded = null;
        }
        ghost = loaded;
        if (ghost == null) return;
        var library = Engine.Services.Get<SpriteLibrary>();
        sprites = new Sprite?[ghost.Names.Count];
        for (int i = 0; i < sprites.Length; i++)
            sprites[i] = ghost.Names[i].Length > 0 ? library?.Get(ghost.Names[i]) : null;
        if (preferences != null) Subscribe(preferences.changed, Place);
        Place();
    }

    protected override void PhysicsStep() => step++;

    protected override void LateFrameUpdate() => Place();

    private void Place()
    {
        if (picture == null) return;
        bool show = ghost != null && step < ghost.Count && (preferences?.GhostShown ?? true);
        picture.Enabled = show;
        if (!show) return;
        var pose = ghost![step];
        Transform.Position = new Vector3(pose.X, pose.Y, z);
        Transform.Rotation = pose.Rotation;
        var facing = new Vector2(pose.Facing, 1);
        if (Transform.LocalScale != facing) Transform.LocalScale = facing;
        if (sprites[pose.Sprite] is { } sprite) picture.Sprite = sprite;
    }
}

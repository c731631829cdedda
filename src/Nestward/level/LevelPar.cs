using Nestward.Platform.Core;

namespace Nestward.Level;

/// <summary>
/// The level's par, set by its author: a time a good run beats. Passing with every fly within it
/// earns the clock mark. At least the level's recorded solution's time, which a check holds it to.
/// </summary>
public sealed class LevelPar : Behaviour, Platform.Content.IContentCheck
{
    /// <summary>Seconds from the level's load to the home.</summary>
    public float par_time;

    /// <summary>Remembers the par for the chamber menu, which judges clock marks without the level's scene.</summary>
    protected override void Start()
    {
        var level = LevelManager.Find(Engine);
        if (level == null || Engine.Services.Get<Platform.Storage.PreferencesStore>() == null) return;
        Progress.RacePreferences.Of(Engine).SetPar(level.room_id, level.level_id, par_time);
    }

    public void CheckContent(Engine engine)
    {
        if (!(par_time > 0) || !float.IsFinite(par_time))
            throw new InvalidOperationException($"LevelPar: par_time must be a time above 0 seconds, not {par_time}");
    }
}

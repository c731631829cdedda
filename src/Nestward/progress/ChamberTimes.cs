namespace Nestward.Progress;

/// <summary>A chamber's racing figures from the stored bests: the total of best times and the clock marks earned.</summary>
public static class ChamberTimes
{
    /// <summary>The best times of the chamber's passed levels added up, in seconds.</summary>
    public static float BestTotal(GameState state, uint room)
    {
        state.CheckIntegrityAndReloadIfSignatureDoesntMatch();
        double total = 0;
        for (uint l = 0; l < GameState.num_levels; l++)
        {
            var level = state.Record.levelData[room, l];
            if (level.isPassed) total += level.time;
        }
        return (float)total;
    }

    /// <summary>Whether every level of the chamber is passed with a time of its own (none only with help): only then is the total one.</summary>
    public static bool AllTimed(GameState state, uint room)
    {
        state.CheckIntegrityAndReloadIfSignatureDoesntMatch();
        for (uint l = 0; l < GameState.num_levels; l++)
        {
            var level = state.Record.levelData[room, l];
            if (!level.isPassed || level.time <= 0) return false;
        }
        return true;
    }

    /// <summary>Whether the stored best of a level earns its clock mark, by the par its scene last gave.</summary>
    public static bool HasClockMark(GameState state, RacePreferences preferences, uint room, uint level)
    {
        var best = state.Record.levelData[room, level];
        return BestResult.EarnsClockMark(best.isPassed, best.flyBonus, best.time, preferences.ParOf(room, level));
    }

    /// <summary>Clock marks earned over the chamber.</summary>
    public static int ClockMarks(GameState state, RacePreferences preferences, uint room)
    {
        state.CheckIntegrityAndReloadIfSignatureDoesntMatch();
        int marks = 0;
        for (uint l = 0; l < GameState.num_levels; l++)
            if (HasClockMark(state, preferences, room, l)) marks++;
        return marks;
    }
}

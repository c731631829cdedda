namespace Nestward.Platform.Audio.Synthesis;

/// <summary>A chord as written in a lead sheet: "F", "Dm7", "Bbmaj7", "Csus4", "G/B".</summary>
public sealed class ChordSymbol
{
    private static readonly Dictionary<string, int[]> Qualities = new(StringComparer.Ordinal)
    {
        [""] = new[] { 0, 4, 7 },
        ["m"] = new[] { 0, 3, 7 },
        ["7"] = new[] { 0, 4, 7, 10 },
        ["maj7"] = new[] { 0, 4, 7, 11 },
        ["m7"] = new[] { 0, 3, 7, 10 },
        ["6"] = new[] { 0, 4, 7, 9 },
        ["m6"] = new[] { 0, 3, 7, 9 },
        ["sus2"] = new[] { 0, 2, 7 },
        ["sus4"] = new[] { 0, 5, 7 },
        ["add9"] = new[] { 0, 4, 7, 14 },
        ["madd9"] = new[] { 0, 3, 7, 14 },
        ["9"] = new[] { 0, 4, 7, 10, 14 },
        ["maj9"] = new[] { 0, 4, 7, 11, 14 },
        ["m9"] = new[] { 0, 3, 7, 10, 14 },
        ["dim"] = new[] { 0, 3, 6 },
        ["aug"] = new[] { 0, 4, 8 },
    };

    private ChordSymbol(string text, int root, int[] intervals, int bass)
    {
        Text = text;
        Root = root;
        Intervals = intervals;
        Bass = bass;
    }

    public string Text { get; }
    /// <summary>Pitch class of the root, 0..11.</summary>
    public int Root { get; }
    /// <summary>Semitones of the chord tones above the root, ascending, root first.</summary>
    public IReadOnlyList<int> Intervals { get; }
    /// <summary>Pitch class of the lowest note: the root, or the note after a slash.</summary>
    public int Bass { get; }

    public static string KnownQualities => string.Join(", ", Qualities.Keys.Select(k => k == "" ? "(major)" : k));

    public static bool TryParse(string text, out ChordSymbol chord)
    {
        chord = null!;
        string main = text, bassText = "";
        int slash = text.IndexOf('/');
        if (slash >= 0) { main = text[..slash]; bassText = text[(slash + 1)..]; }
        if (!Pitch.TryParseClass(main, out int root, out int used)) return false;
        if (!Qualities.TryGetValue(main[used..], out var intervals)) return false;
        int bass = root;
        if (slash >= 0 && (!Pitch.TryParseClass(bassText, out bass, out int bu) || bu != bassText.Length)) return false;
        chord = new ChordSymbol(text, root, intervals, bass);
        return true;
    }

    /// <summary>
    /// Close-position notes starting from the bass at or just below <paramref name="around"/>,
    /// the rest of the chord stacked above: a bass line's view of the chord.
    /// </summary>
    public int[] RootVoicing(int around)
    {
        int bassNote = around - ((around - Bass) % 12 + 12) % 12;
        var notes = new List<int> { bassNote };
        foreach (int iv in Intervals)
        {
            int n = bassNote + ((Root + iv - Bass) % 12 + 12) % 12 + (iv >= 12 ? 12 : 0);
            if (n != bassNote && !notes.Contains(n)) notes.Add(n);
        }
        notes.Sort();
        return notes.ToArray();
    }

    /// <summary>
    /// The inversion of the chord that moves least from <paramref name="previous"/> (smooth
    /// voice leading), or, for a first chord, the one centred nearest <paramref name="around"/>.
    /// Every candidate stays within an octave either side of <paramref name="around"/>.
    /// </summary>
    public int[] NearVoicing(int around, int[]? previous)
    {
        var classes = Intervals.Select(iv => (Root + iv) % 12).Distinct().ToArray();
        int[]? best = null;
        double bestCost = double.MaxValue;
        for (int inversion = 0; inversion < classes.Length; inversion++)
        {
            for (int octaveShift = -1; octaveShift <= 1; octaveShift++)
            {
                int lowest = around - 12 + ((classes[inversion] - (around - 12)) % 12 + 12) % 12 + octaveShift * 12;
                var notes = new int[classes.Length];
                int prev = lowest - 1;
                for (int k = 0; k < classes.Length; k++)
                {
                    int pc = classes[(inversion + k) % classes.Length];
                    int n = prev + 1 + ((pc - (prev + 1)) % 12 + 12) % 12;
                    notes[k] = n;
                    prev = n;
                }
                if (notes[0] < around - 12 || notes[^1] > around + 12) continue;
                double cost = previous == null ? Math.Abs(notes.Average() - around) : Movement(previous, notes);
                if (cost < bestCost) { bestCost = cost; best = notes; }
            }
        }
        return best ?? RootVoicing(around);
    }

    /// <summary>Total semitones the voices move, each new note matched with the nearest old one.</summary>
    private static double Movement(int[] from, int[] to)
    {
        double cost = 0;
        foreach (int n in to) cost += from.Min(f => Math.Abs(f - n));
        foreach (int f in from) cost += to.Min(n => Math.Abs(f - n));
        return cost;
    }
}

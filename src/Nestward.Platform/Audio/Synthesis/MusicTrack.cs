namespace Nestward.Platform.Audio.Synthesis;

public enum TrackKind
{
    /// <summary>Written notes and rests with lengths: a melody or a counter-line.</summary>
    Notes,
    /// <summary>Indices into the current chord's voicing, one per step: arpeggios and bass lines.</summary>
    Arp,
    /// <summary>The whole chord, struck at every chord change and held for it: pads.</summary>
    Hold,
    /// <summary>Hits at one pitch, a velocity character per step: percussion.</summary>
    Drums,
}

public enum Voicing
{
    /// <summary>Inversions chosen for the smallest movement from the previous chord.</summary>
    Near,
    /// <summary>The bass note (root or slash note) with the chord stacked above it.</summary>
    Root,
}

/// <summary>A written note: MIDI pitches (none = rest) and a length in beats.</summary>
public readonly record struct WrittenNote(int[] Pitches, double Beats);

/// <summary>One line of a section, played by one instrument.</summary>
public sealed class MusicTrack
{
    /// <summary>A step of an arp that is a rest, or that extends the previous note.</summary>
    public const int Rest = -1, Tie = -2;

    public TrackKind Kind;
    public string Instrument = "";
    public float Gain = 1f;
    /// <summary>-1 = left, 0 = centre, 1 = right.</summary>
    public float Pan;
    /// <summary>Notes: the melody; repeated to fill the section.</summary>
    public List<WrittenNote> Notes = new();
    /// <summary>Arp: voicing indices per step (or <see cref="Rest"/>, <see cref="Tie"/>); Drums: velocities 0..1 per step.</summary>
    public List<float> Steps = new();
    /// <summary>Beats per step of an arp or drum pattern.</summary>
    public double Step = 0.5;
    /// <summary>Beats each arp or drum note sounds; null = one step (ties add steps).</summary>
    public double? Length;
    /// <summary>MIDI note the voicing centres on (arp, hold) or the drum's pitch.</summary>
    public int Around = 60;
    public Voicing Voicing = Voicing.Near;
}

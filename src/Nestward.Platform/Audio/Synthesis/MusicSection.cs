namespace Nestward.Platform.Audio.Synthesis;

/// <summary>A chord in a section: what it is and which beats it covers.</summary>
public readonly record struct ChordSpan(ChordSymbol Chord, double StartBeat, double Beats);

/// <summary>A stretch of a song with its own chords and tracks; the form strings sections together.</summary>
public sealed class MusicSection
{
    public string Name = "";
    public List<ChordSpan> Chords = new();
    public List<MusicTrack> Tracks = new();
    public double Beats;

    public ChordSymbol ChordAt(double beat)
    {
        for (int i = Chords.Count - 1; i >= 0; i--) if (beat + 1e-9 >= Chords[i].StartBeat) return Chords[i].Chord;
        return Chords[0].Chord;
    }
}

namespace Nestward.Platform.Audio.Synthesis;

/// <summary>Note names and MIDI numbers: "C4" is middle C (60), "A4" is 440 Hz (69).</summary>
public static class Pitch
{
    private const int A4 = 69;
    private const double A4Hz = 440.0;

    public static double Hz(double midi) => A4Hz * Math.Pow(2, (midi - A4) / 12.0);

    /// <summary>Pitch class 0..11 of a letter with an optional # or b ("C", "F#", "Bb").</summary>
    public static bool TryParseClass(ReadOnlySpan<char> text, out int pitchClass, out int used)
    {
        pitchClass = 0;
        used = 0;
        if (text.IsEmpty) return false;
        int pc = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (pc < 0) return false;
        used = 1;
        if (text.Length > 1 && (text[1] == '#' || text[1] == 'b'))
        {
            pc += text[1] == '#' ? 1 : -1;
            used = 2;
        }
        pitchClass = (pc + 12) % 12;
        return true;
    }

    /// <summary>A note name with octave ("C4", "F#3", "Bb5") as a MIDI number.</summary>
    public static bool TryParseNote(string text, out int midi)
    {
        midi = 0;
        if (!TryParseClass(text, out int pc, out int used)) return false;
        if (!int.TryParse(text.AsSpan(used), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        if (octave is < -1 or > 9) return false;
        midi = (octave + 1) * 12 + pc;
        return true;
    }
}

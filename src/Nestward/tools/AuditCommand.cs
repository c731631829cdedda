namespace Nestward.Tools;

/// <summary>The level authors' command-line tools: the jump envelope and the level audit.</summary>
public static class AuditCommand
{
    public const string EnvelopeOption = "--audit-envelope";

    public static bool Handles(string[] args) => args.Length > 0 && args[0] == EnvelopeOption;

    public static int Run(string[] args)
    {
        if (args[0] == EnvelopeOption)
        {
            JumpEnvelope.WriteTable(Console.Out, JumpEnvelope.Measure(GameSetup.HostOptions()));
            return 0;
        }
        return 2;
    }
}

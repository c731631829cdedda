/*
 * Compares the tags and layers written in code with those the settings declare. Disagreements
 * returns one message for each mismatch; one test expects none for the real settings, and the
 * other feeds it altered settings to prove that mismatches are found.
 */
using System.Numerics;
using Nestward.Bug;
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Content;

/// <summary>The tags and layers the code names are the ones content/settings.yaml declares, bit for bit.</summary>
public sealed class SharedNamesTests
{
    /// <summary>Every disagreement between the code's tags and layers and the settings given.</summary>
    private static List<string> Disagreements(EngineSettings settings)
    {
        var problems = new List<string>();
        foreach (var tag in Tags.All.Except(settings.Tags)) problems.Add($"tag '{tag}' is in the code, not in settings.yaml");
        // Untagged is left out because the engine defines it on SceneObject, not in Tags.
        foreach (var tag in settings.Tags.Except(Tags.All).Where(t => t != SceneObject.Untagged)) problems.Add($"tag '{tag}' is in settings.yaml, not in the code");
        foreach (Layers layer in Enum.GetValues<Layers>())
        {
            uint bits = (uint)layer;
            if (!BitOperations.IsPow2(bits)) continue; // a combination of layers, not one
            // A single set bit gives the layer number: 1 << 15 is 32768, with 15 trailing zeros,
            // so it must be layer 15 in the settings.
            int index = BitOperations.TrailingZeroCount(bits);
            var named = settings.LayerName(index);
            if (named != layer.ToString()) problems.Add($"layer {index} is '{layer}' in the code, '{named ?? "unnamed"}' in settings.yaml");
        }
        return problems;
    }

    [Fact]
    public void The_real_settings_and_the_code_agree()
    {
        using var host = Hosts.Create();
        var problems = Disagreements(host.Engine.Settings);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_renamed_layer_a_missing_tag_and_an_extra_one_are_each_found()
    {
        using var host = Hosts.Create();
        // Edits the real file's text in memory only.
        var yaml = File.ReadAllText(Path.Combine(Platform.Hosting.GameHost.FindContentRoot(), "settings.yaml"))
            .Replace("15: PlainPlatform", "15: Plain")
            .Replace("  - Fish\n", "  - Fishes\n");
        var problems = Disagreements(host.Content.ParseSettings(yaml));
        Assert.Contains("layer 15 is 'PlainPlatform' in the code, 'Plain' in settings.yaml", problems);
        Assert.Contains("tag 'Fish' is in the code, not in settings.yaml", problems);
        Assert.Contains("tag 'Fishes' is in settings.yaml, not in the code", problems);
        // Renaming one tag counts twice, as a missing and an extra one; the layer makes three.
        Assert.Equal(3, problems.Count);
    }
}

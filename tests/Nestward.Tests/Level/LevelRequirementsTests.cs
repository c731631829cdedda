/*
 * Checks the lists of objects a level declares as required for its route. Faulty declarations are
 * appended to a common scene start and must stop the load with a content error, while the thirty
 * real levels must load and carry the component.
 */
using Nestward.Level;
using Nestward.Platform.Content;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

public sealed class LevelRequirementsTests
{
    private const string Prelude = "objects:\n  - name: Box\n  - name: Apple1\n  - name: Apple2\n  - name: LevelManager\n    components:\n";

    public static TheoryData<string, string, int, string> BadRequirements => new()
    {
        { "unknown object", "      - LevelRequirements: { requires: [/Box, /Boxx] }\n", 7, "no object at '/Boxx'" },
        // Checks across the fields name the object instead of a line.
        { "frozen but not required", "      - LevelRequirements: { requires: [/Box], freeze: [/Apple1] }\n", 0, "freezes /Apple1, which neither" },
        { "in both lists", "      - LevelRequirements: { requires: [/Box], one_of: [/Box, /Apple1] }\n", 0, "both in 'requires' and in 'one_of'" },
        { "one of one", "      - LevelRequirements: { one_of: [/Apple1] }\n", 0, "list it in 'requires'" },
    };

    [Theory]
    [MemberData(nameof(BadRequirements))]
    public void A_wrong_requirement_is_a_content_error_with_the_line(string _, string line, int at, string problem)
    {
        using var host = Hosts.Create();
        host.Content.AddInlineScene("bad", Prelude + line);
        var e = Assert.Throws<ContentException>(() => host.LoadScene("bad"));
        Assert.Equal(at, e.Line);
        Assert.Contains(problem, e.Message);
        if (at == 0) Assert.StartsWith("<scene bad>: /LevelManager: ", e.Message);
    }

    [Fact]
    public void Every_level_names_what_its_route_requires()
    {
        using var host = Hosts.Create();
        for (int n = 1; n <= 30; n++)
        {
            host.LoadScene($"chamber_1_level_{n}");
            Assert.NotNull(host.Find("LevelManager").GetComponent<LevelRequirements>());
        }
    }
}

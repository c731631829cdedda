using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// Shows the world text of the player's language and moves it to that language's position (a
/// longer word may need another place). A language without an entry blanks the text and moves
/// it to the world origin.
/// </summary>
[Needs(typeof(TextMesh))]
public sealed class TextMeshLanguageSelector : Behaviour
{
    public List<TextMeshLanguagePair> languageSpecificParametersSerialized = new();

    private TextMesh? textMesh;

    protected override void Start()
    {
        textMesh = GetComponent<TextMesh>()!;
        UpdateText();
        Subscribe(GameState.Instance.dataUpdated, UpdateText);
    }

    public void UpdateText()
    {
        if (textMesh == null) return;
        var lang = GameState.Instance.SelectedLanguage;
        string s = "";
        var position = Vector3.Zero;
        foreach (var pair in languageSpecificParametersSerialized)
        {
            if (pair.language != lang) continue;
            s = pair.parameters.text;
            position = pair.parameters.position;
            break;
        }
        textMesh.Text = s;
        Transform.Position = position;
    }
}

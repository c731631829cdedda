using Nestward.Platform.Core;
using Nestward.Platform.UI;

namespace Nestward.UI;

/// <summary>
/// The settings panel's pages (the game's own settings, then the window, the keys, the assists and
/// accessibility, as the panel names them), one shown at a time in the same boxes. The arrows either side of the title step through them both ways
/// and the title names the page. The game page is the panel's own rows, named in <see cref="game"/>;
/// every further page is one child, named in <see cref="pages"/>. The page last shown stays for
/// the next opening. A hidden page's controls are inactive, so the focus never lands on them.
/// </summary>
public sealed class SettingsPages : Behaviour
{
    public const string PreviousButtonName = "ButtonPagePrevious";
    public const string NextButtonName = "ButtonPageNext";
    public const string TitleName = "Title";

    /// <summary>The rows of the game page: children of the panel, by name.</summary>
    public List<string> game = new();
    /// <summary>One child of the panel per further page, by name.</summary>
    public List<string> pages = new();
    /// <summary>The title's text key for each page, the game page first.</summary>
    public List<string> titles = new();

    private readonly List<SceneObject> gameRows = new();
    private readonly List<SceneObject> pageRoots = new();
    private UITextLanguageSelector? title;
    private int page;

    /// <summary>The page shown: 0 the game page, then <see cref="pages"/> in order.</summary>
    public int Page => page;
    public int Count => pages.Count + 1;

    protected override void Wake()
    {
        gameRows.Clear();
        foreach (var name in game) gameRows.Add(Child(name));
        pageRoots.Clear();
        foreach (var name in pages) pageRoots.Add(Child(name));
        if (titles.Count != Count)
            throw new InvalidOperationException($"{Object.Path}: SettingsPages has {Count} pages but {titles.Count} titles");
        title = Object.FindChild(TitleName)?.GetComponent<UITextLanguageSelector>();
        Object.FindChild(PreviousButtonName)?.GetComponent<Button>()?.OnClick.Add(Previous);
        Object.FindChild(NextButtonName)?.GetComponent<Button>()?.OnClick.Add(Next);
        Show(page);
    }

    private SceneObject Child(string name) =>
        Transform.Find(name)?.Object ?? throw new InvalidOperationException($"{Object.Path}: SettingsPages names a child '{name}' the panel does not have");

    public void Next() => Show((page + 1) % Count);

    public void Previous() => Show((page + Count - 1) % Count);

    public void Show(int index)
    {
        page = Math.Clamp(index, 0, Count - 1);
        for (int i = 0; i < gameRows.Count; i++) gameRows[i].SetActive(page == 0);
        for (int i = 0; i < pageRoots.Count; i++) pageRoots[i].SetActive(page == i + 1);
        title?.SetTextKey(titles[page]);
    }
}

using Nestward.Level;
using Nestward.Platform.Core;

namespace Nestward.UI;

/// <summary>
/// The scene's popup stack: shows popups with the shared dark screen (its child "DarkScreen")
/// behind them, keeps them in the order shown and pauses the level while any is up. The pause
/// ends only when the dark screen has faded out, so the game never runs under a closing panel.
/// </summary>
public sealed class PopupController : Behaviour
{
    public const string DarkScreenName = "DarkScreen";

    public Popup darkScreen = null!;
    public List<Popup> visiblePopups = new();
    public LevelManager? levelManager;

    private readonly List<Popup> sequence = new();

    protected override void Start()
    {
        var child = Transform.Find(DarkScreenName)
            ?? throw new InvalidOperationException($"{Object.Path}: PopupController needs a child named '{DarkScreenName}'");
        darkScreen = child.Object.GetComponent<Popup>()
            ?? throw new InvalidOperationException($"{child.Object.Path}: the dark screen needs a Popup");
        Subscribe(darkScreen.transitionEndOut, OnDarkScreenHidden);
        visiblePopups = new List<Popup>();
        levelManager = LevelManager.Find(Engine);
    }

    private void OnDarkScreenHidden()
    {
        if (levelManager != null && !levelManager.IsDestroyed) levelManager.gamePaused = false;
    }

    // The string forms come first: a scene listener with a text argument binds to the first
    // one-argument method of the name.

    /// <summary>Shows the active scene object of that name, for scene bindings.</summary>
    public void ShowPopup(string popup) => ShowPopup(FindPopup(popup));

    /// <summary>Hides the active scene object of that name, for scene bindings.</summary>
    public void HidePopup(string popup) => HidePopup(FindPopup(popup), false);

    public void ShowPopup(Popup popup) => ShowPopups(new[] { popup });

    public void HidePopup(Popup popup, bool preserveScreen = false) => HidePopups(new[] { popup }, preserveScreen);

    public void ShowPopups(Popup[] popups)
    {
        if (popups.Length == 0) return;
        sequence.Clear();
        foreach (var p in popups) AddNew(p);
        AddNew(darkScreen);
        foreach (var p in sequence) p.Show();
        visiblePopups.AddRange(sequence);
        sequence.Clear();
        // Also when every popup was up already: a caller that shows means the level must hold still.
        if (levelManager != null) levelManager.gamePaused = true;
    }

    private void AddNew(Popup p)
    {
        if (!visiblePopups.Contains(p) && !sequence.Contains(p)) sequence.Add(p);
    }

    public void HidePopups(Popup[] popups, bool preserveScreen = false)
    {
        // A copy: a popup's transitionBeginOut listeners may come back to the controller.
        foreach (var p in visiblePopups.ToArray())
            if (Array.IndexOf(popups, p) >= 0) p.Hide();
        visiblePopups.RemoveAll(p => Array.IndexOf(popups, p) >= 0);
        if (visiblePopups.Count == 1 && visiblePopups[0] == darkScreen && !preserveScreen) HideAll(false);
    }

    public void HideAll(bool preserveScreen = false)
    {
        var hiding = visiblePopups.ToArray();
        visiblePopups.Clear();
        foreach (var p in hiding)
            if (!(preserveScreen && p == darkScreen)) p.Hide();
        if (preserveScreen) visiblePopups.Add(darkScreen);
    }

    private Popup FindPopup(string name)
    {
        var obj = Engine.Find(name) ?? throw new InvalidOperationException($"{Object.Path}: no active scene object named '{name}' to show or hide");
        return obj.GetComponent<Popup>() ?? throw new InvalidOperationException($"{obj.Path}: has no Popup");
    }
}

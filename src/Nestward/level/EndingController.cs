using Nestward.Input;
using Nestward.Platform.Core;

namespace Nestward.Level;

/// <summary>
/// The chamber's closing cartoon, shown after its last level: any press once it has played for
/// <see cref="skipAfter"/> seconds, or its last animation event, goes back to the chamber menu,
/// where the chamber shows as complete. The short guard keeps the press that ended the last
/// level from skipping the ending before it is seen.
/// </summary>
public sealed class EndingController : Behaviour
{
    /// <summary>Seconds before a press may skip the ending.</summary>
    public float skipAfter = 1.5f;

    private CSStyleEventsStandaloneInputModule? module;
    private bool leaving;

    protected override void Start()
    {
        module = Engine.Find(SceneNames.EventSystem)?.GetComponent<CSStyleEventsStandaloneInputModule>()
            ?? throw new InvalidOperationException($"{Object.Path}: no CSStyleEventsStandaloneInputModule on a scene object named '{SceneNames.EventSystem}'");
        module.CSPressed += OnPressed;
    }

    protected override void OnDestroyed()
    {
        if (module != null) module.CSPressed -= OnPressed;
    }

    private void OnPressed(CSPointerEventData data)
    {
        if (Time.TimeSinceLevelLoad >= skipAfter) LoadChamberMenu();
    }

    /// <summary>Called by the ending's last animation event, by a press and by the back key.</summary>
    public void LoadChamberMenu()
    {
        if (leaving) return;
        var loader = LevelLoaderScript.Instance ?? throw new InvalidOperationException($"{Object.Path}: no LevelLoaderScript is registered");
        leaving = true;
        loader.LoadChamberMenu(0);
    }
}

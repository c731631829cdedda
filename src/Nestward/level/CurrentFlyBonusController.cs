using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.UI;

namespace Nestward.Level;

/// <summary>
/// The in-level row of fly marks: three empty slots (images 0..2) and three eaten-fly pictures
/// (images 3..5); each eaten fly swaps its slot for its picture.
/// </summary>
public sealed class CurrentFlyBonusController : Behaviour
{
    public const int SlotCount = 3;

    private readonly List<Image> flyes = new();
    private LevelManager? levelManager;

    protected override void Start()
    {
        flyes.Clear();
        GetComponentsInChildren(flyes, true);
        for (int i = SlotCount; i < flyes.Count; i++) flyes[i].Color = Color.Clear;
        levelManager = LevelManager.Find(Engine);
        if (levelManager != null) Subscribe(levelManager.FlyEaten, OnFlyEaten);
    }

    public void OnFlyEaten(uint n)
    {
        // A fourth fly in a level has no place in the row.
        if (n < 1 || n > SlotCount) return;
        int eaten = (int)n + SlotCount - 1, slot = (int)n - 1;
        if (eaten < flyes.Count) flyes[eaten].Color = Color.White;
        flyes[slot].Color = Color.Clear;
    }
}

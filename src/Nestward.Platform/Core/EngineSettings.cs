using System.Numerics;

namespace Nestward.Platform.Core;

/// <summary>
/// Project-wide settings from content/settings.yaml: physics layers with their collision
/// matrix, tags, gravity, the fixed step and the pointer drag threshold.
/// </summary>
public sealed class EngineSettings
{
    private readonly string?[] layerNames = new string?[32];
    /// <summary>Row i: bit j set when layer i collides with layer j. Symmetric.</summary>
    private readonly uint[] collisionMatrix = new uint[32];
    private readonly HashSet<string> tags = new(StringComparer.Ordinal) { SceneObject.Untagged };

    public EngineSettings()
    {
        layerNames[0] = "Default";
        Array.Fill(collisionMatrix, uint.MaxValue);
    }

    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);
    /// <summary>Fixed physics step in seconds.</summary>
    public float FixedStep { get; set; } = 0.02f;
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;
    /// <summary>Pointer movement in screen pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>Free-form values for subsystems (audio master volume, UI reference size …).</summary>
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public string? LayerName(int layer) => (uint)layer < 32 ? layerNames[layer] : null;

    public int LayerIndex(string name)
    {
        for (int i = 0; i < 32; i++) if (layerNames[i] == name) return i;
        return -1;
    }

    public void SetLayerName(int layer, string name) => layerNames[layer] = name;
    public IEnumerable<string> LayerNames => layerNames.Where(n => n != null)!;

    public bool HasTag(string tag) => tags.Contains(tag);
    public void AddTag(string tag) => tags.Add(tag);
    public IReadOnlyCollection<string> Tags => tags;

    public bool LayersCollide(int a, int b) => (collisionMatrix[a] & (1u << b)) != 0;
    /// <summary>The mask of layers that layer collides with.</summary>
    public uint CollisionMask(int layer) => collisionMatrix[layer];

    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (collide) { collisionMatrix[a] |= 1u << b; collisionMatrix[b] |= 1u << a; }
        else { collisionMatrix[a] &= ~(1u << b); collisionMatrix[b] &= ~(1u << a); }
    }
}

using Nestward.Platform.Core;
using Nestward.Platform.Services;
using Tarnwick.Security;

namespace Nestward.Progress;

/// <summary>
/// The one owner of everything the game remembers between runs: per-level progress and hint
/// states, and the player's settings. Every change is saved at once and announced through
/// <see cref="dataUpdated"/>. Reads that matter for progress first check the record against the
/// stored signature, so a record changed behind the game's back (in memory, in the file or in
/// the preferences store) is replaced by the file's content or, failing that, by the defaults.
///
/// A save that cannot be written (a full disk, a folder that cannot be written) does not stop
/// the game: the record in memory keeps the change, the reason goes to the log, and
/// <see cref="saveFailed"/> is raised once for the interface to tell the player.
/// </summary>
public sealed partial class GameState : Behaviour
{
    public const uint num_rooms = 1;
    public const uint num_levels = 30;
    public const string kObjectName = "GlobalState";
    public const string kSaveFailedNotice = "Your progress could not be saved; the game goes on, but what you do now may be lost. {0}";

    /// <summary>The languages of texts and pictures, in the order the language switch steps through them.</summary>
    public static readonly IReadOnlyList<LanguageCode> kCurrentlySupportedLanguages = new[] { LanguageCode.Russian, LanguageCode.English };

    private static readonly EngineSingleton<GameState> instance = new();

    private GameData gameData;
    /// <summary>Signature of the record a failed save left in memory only, or null once saves succeed.</summary>
    private byte[]? unsavedSignature;
    private SaveLocation? location;

    /// <summary>Raised after a change of the record: after every write, and after a check that found a mismatch.</summary>
    public readonly CallbackList dataUpdated = new();

    /// <summary>Raised with the notice text the first time in a run that a save cannot be written.</summary>
    public readonly CallbackList<string> saveFailed = new();

    /// <summary>The notice of a failed save the interface has not shown yet, or null.</summary>
    public string? PendingSaveNotice { get; private set; }
    /// <summary>Why the last save failed (the system's reason), for a notice in the player's language.</summary>
    public string? LastSaveFailureReason { get; private set; }

    /// <summary>Hands the pending notice to the interface once; later calls answer null.</summary>
    public string? TakeSaveNotice()
    {
        var notice = PendingSaveNotice;
        PendingSaveNotice = null;
        return notice;
    }

    /// <summary>The registered instance; creates "GlobalState" with one when there is none.</summary>
    public static GameState Instance
    {
        get
        {
            var existing = InstanceIfExists;
            if (existing != null) return existing;
            new SceneObject(kObjectName).AddComponent<GameState>();
            return instance.Value ?? throw new InvalidOperationException("the new GameState did not wake");
        }
    }

    /// <summary>The registered instance or null; never creates one.</summary>
    public static GameState? InstanceIfExists
    {
        get => instance.Value;
    }

    public RoomDataAccessProxy this[uint room_id] => new(this, CheckRoom(room_id));

    public LevelDataAccessProxy this[uint room_id, uint level_id] => new(this, CheckRoom(room_id), CheckLevel(level_id));

    /// <summary>Flies of every level of the first room, passed or not; not checked against the signature.</summary>
    public uint TotalFlyes => this[0].TotalFlies;

    public bool MusicEnabled
    {
        get => gameData.musicOn;
        set { gameData.musicOn = value; OnDataUpdated(); }
    }

    public bool SoundsEnabled
    {
        get => gameData.soundsOn;
        set { gameData.soundsOn = value; OnDataUpdated(); }
    }

    public LanguageCode SelectedLanguage
    {
        get => gameData.systemLanguage;
        set { gameData.systemLanguage = value; OnDataUpdated(); }
    }

    /// <summary>The live record, for tests and tools that look at it or change it behind the game's back.</summary>
    internal ref GameData Record => ref gameData;

    internal SaveLocation Location => location ??= SaveLocation.FromServices(Engine.Services);

    protected override void Wake()
    {
        var existing = InstanceIfExists;
        if (existing != null && existing != this)
        {
            Engine.Destroy(Object);
            return;
        }
        instance.Value = this;
        Engine.KeepAcrossScenes(Object);
        if (Engine.Services.Get<SaveKeySettings>() is { } keys) SavingAndSigningTools.UseKeys(keys);
        if (!SavingAndSigningTools.TryLoadResults(ref gameData, Location)) ResetGameData();
    }

    protected override void OnDestroyed()
    {
        instance.Release(this);
    }

    /// <summary>Saves the record, then raises <see cref="dataUpdated"/>. Every write ends here, even one of an equal value.</summary>
    public void OnDataUpdated()
    {
        Save();
        dataUpdated.Invoke();
    }

    /// <summary>Sets the defaults and saves them; raises nothing.</summary>
    public void ResetGameData()
    {
        gameData = Defaults(DeviceLanguageCode());
        Save();
    }

    /// <summary>Reads the save into the record, or resets it to the defaults when there is no usable save.</summary>
    public void LoadFromDisk()
    {
        if (!SavingAndSigningTools.TryLoadResults(ref gameData, Location)) ResetGameData();
    }

    /// <summary>
    /// The integrity check of guarded reads: when the record no longer matches the stored
    /// signature, the save replaces it (or the defaults do, if the save is unusable) and
    /// <see cref="dataUpdated"/> is raised. A record whose save failed is the game's own and stays.
    /// </summary>
    public void CheckIntegrityAndReloadIfSignatureDoesntMatch()
    {
        if (SavingAndSigningTools.CheckSignature(ref gameData, Location)) return;
        if (unsavedSignature != null
            && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(SavingAndSigningTools.SignatureOf(gameData), unsavedSignature))
            return;
        unsavedSignature = null;
        if (!SavingAndSigningTools.TryLoadResults(ref gameData, Location)) ResetGameData();
        dataUpdated.Invoke();
    }

    /// <summary>The default record: nothing passed, no hints, music and sounds on, the device's language.</summary>
    public static GameData Defaults(LanguageCode language) => new()
    {
        levelData = new LevelData[num_rooms, num_levels],
        musicOn = true,
        soundsOn = true,
        systemLanguage = language,
    };

    /// <summary>The device's language if the game has it, otherwise English.</summary>
    public static LanguageCode SupportedLanguageFor(int deviceLanguageNumber)
    {
        var code = (LanguageCode)deviceLanguageNumber;
        return kCurrentlySupportedLanguages.Contains(code) ? code : LanguageCode.English;
    }

    private LanguageCode DeviceLanguageCode() =>
        SupportedLanguageFor((Engine.Services.Get<DeviceLanguage>() ?? DeviceLanguage.FromCurrentUICulture()).Number);

    private void Save()
    {
        try
        {
            SavingAndSigningTools.SaveResults(ref gameData, Location);
            unsavedSignature = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unsavedSignature = SavingAndSigningTools.SignatureOf(gameData);
            LastSaveFailureReason = e.Message;
            Log.Error($"{Location.FilePath}: progress could not be saved: {e.Message}");
            if (!noticeRaised)
            {
                noticeRaised = true;
                PendingSaveNotice = string.Format(System.Globalization.CultureInfo.InvariantCulture, kSaveFailedNotice, e.Message);
                saveFailed.Invoke(PendingSaveNotice);
            }
        }
    }

    private bool noticeRaised;

    private static uint CheckRoom(uint room_id) =>
        room_id < num_rooms ? room_id : throw new ArgumentOutOfRangeException(nameof(room_id), room_id, $"rooms are 0..{num_rooms - 1}");

    private static uint CheckLevel(uint level_id) =>
        level_id < num_levels ? level_id : throw new ArgumentOutOfRangeException(nameof(level_id), level_id, $"levels are 0..{num_levels - 1}");
}

using Nestward.Platform.Core;
using Nestward.Platform.Services;
using Nestward.Platform.Storage;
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
    public const string kSaveFailedKey = "save_failed";
    public const string kSaveUnreadableNotice = "Your progress could not be read, so the game starts from the beginning. The old save is kept as {0}";
    public const string kSaveUnreadableKey = "save_unreadable";

    /// <summary>The languages of texts and pictures, in the order the language switch steps through them.</summary>
    public static readonly IReadOnlyList<LanguageCode> kCurrentlySupportedLanguages = new[]
    {
        LanguageCode.Russian, LanguageCode.English, LanguageCode.German, LanguageCode.French, LanguageCode.Spanish, LanguageCode.Portuguese,
    };

    private static readonly EngineSingleton<GameState> instance = new();

    private GameData gameData;
    /// <summary>Signature of the record a failed save left in memory only, or null once saves succeed.</summary>
    private byte[]? unsavedSignature;
    private SaveLocation? location;

    /// <summary>Raised after a change of the record: after every write, and after a check that found a mismatch.</summary>
    public readonly CallbackList dataUpdated = new();

    /// <summary>
    /// Raised with each notice for the player: the first time in a run that progress or
    /// preferences cannot be written, and when a save that could not be read was kept aside.
    /// </summary>
    public readonly CallbackList<StorageNotice> saveFailed = new();

    private readonly Queue<StorageNotice> pendingNotices = new();

    /// <summary>The oldest notice the interface has not shown yet, or null.</summary>
    public StorageNotice? PendingSaveNotice => pendingNotices.Count > 0 ? pendingNotices.Peek() : null;
    /// <summary>Why the last save failed (the system's reason), for a notice in the player's language.</summary>
    public string? LastSaveFailureReason { get; private set; }
    /// <summary>Where the last unreadable save was kept aside, or null.</summary>
    public string? KeptAsideSave { get; private set; }

    /// <summary>Hands the pending notices to the interface once each, oldest first; then answers null.</summary>
    public StorageNotice? TakeSaveNotice() => pendingNotices.Count > 0 ? pendingNotices.Dequeue() : null;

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
        Location.Preferences.WriteFailed.Add(OnWriteFailed);
        LoadOrStartAfresh();
    }

    protected override void OnDestroyed()
    {
        instance.Release(this);
        location?.Preferences.WriteFailed.Remove(OnWriteFailed);
    }

    /// <summary>
    /// Loads the save, or starts from the defaults when there is no usable one. A save file that
    /// exists but cannot be used is first kept aside (never written over), with a notice saying
    /// where; one that cannot even be moved is left alone and nothing is written over it this run.
    /// </summary>
    private void LoadOrStartAfresh()
    {
        if (SavingAndSigningTools.TryLoadResults(ref gameData, Location)) return;
        var path = Location.FilePath;
        if (File.Exists(path) || Directory.Exists(path))
        {
            var copy = UnreadableCopies.MoveAside(path);
            if (copy != null)
            {
                KeptAsideSave = copy;
                Log.Error($"{path}: the save could not be used (see above); kept aside as {copy}, starting from the defaults");
                Raise(new StorageNotice(kSaveUnreadableKey, kSaveUnreadableNotice, copy));
            }
            else
            {
                protectedSave = path;
                Log.Error($"{path}: the save could not be used and cannot be kept aside; it is left as it is and this run's progress is not written");
            }
        }
        ResetGameData();
    }

    /// <summary>An unusable save that could not be moved aside: nothing may be written over it.</summary>
    private string? protectedSave;

    private void OnWriteFailed(string reason) => NoteWriteFailure(reason);

    private void Raise(StorageNotice notice)
    {
        pendingNotices.Enqueue(notice);
        saveFailed.Invoke(notice);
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
    public void LoadFromDisk() => LoadOrStartAfresh();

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
        LoadOrStartAfresh();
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
        SupportedLanguageFor((Engine.Services.Get<DeviceLanguage>() ?? DeviceLanguage.FromEnvironment()).Number);

    private void Save()
    {
        try
        {
            if (protectedSave != null) throw new IOException($"{protectedSave} could not be read nor kept aside, so it is not written over");
            SavingAndSigningTools.SaveResults(ref gameData, Location);
            unsavedSignature = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unsavedSignature = SavingAndSigningTools.SignatureOf(gameData);
            Log.Error($"{Location.FilePath}: progress could not be saved: {e.Message}");
            NoteWriteFailure(e.Message);
        }
    }

    /// <summary>Remembers why a write failed and tells the player the first time in a run.</summary>
    private void NoteWriteFailure(string reason)
    {
        LastSaveFailureReason = reason;
        if (noticeRaised) return;
        noticeRaised = true;
        Raise(new StorageNotice(kSaveFailedKey, kSaveFailedNotice, reason));
    }

    private bool noticeRaised;

    private static uint CheckRoom(uint room_id) =>
        room_id < num_rooms ? room_id : throw new ArgumentOutOfRangeException(nameof(room_id), room_id, $"rooms are 0..{num_rooms - 1}");

    private static uint CheckLevel(uint level_id) =>
        level_id < num_levels ? level_id : throw new ArgumentOutOfRangeException(nameof(level_id), level_id, $"levels are 0..{num_levels - 1}");
}

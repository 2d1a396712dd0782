using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The player's progress, held in memory for the whole run. Loaded from the store at the first
/// use of any field; written back only at the save moments (pause, focus lost, quit, the helper
/// object's destruction), all fields in one transaction so a save is never half old, half new.
/// </summary>
public static class Saves
{
    public static int Level;
    public static int Location;
    public static int Coins;
    public static bool Sounds;
    public static bool Vibro;
    public static int Loop;
    public static int BigArrowCount;
    public static int BigArrowDamage;
    public static int StoneCount;
    public static int StoneDamage;
    public static int FootmanCount;
    public static int FootmanHealth;
    public static int FootmanDamage;
    public static int ArcherCount;
    public static int ArcherHealth;
    public static int ArcherDamage;
    public static int KnightCount;
    public static int KnightHealth;
    public static int KnightDamage;
    public static int BigManCount;
    public static int BigManHealth;
    public static int BigManDamage;
    public static int ReaperCount;
    public static int ReaperHealth;
    public static int ReaperDamage;
    public static int HorseCount;
    public static int HorseHealth;
    public static int HorseDamage;
    public static int MammothCount;
    public static int MammothHealth;
    public static int MammothDamage;

    static Saves()
    {
        Load();
    }

    /// <summary>Reads the progress now if it has not been read yet.</summary>
    internal static void Touch()
    {
        // The static constructor has run by the time this body does.
    }

    /// <summary>True when the last save could not be written; the HUD tells the player.</summary>
    public static bool LastSaveFailed { get; private set; }

    /// <summary>Raised after a save that the store refused, with the reason.</summary>
    public static event Action<string>? SaveFailed;

    /// <summary>Reads every field from the store (absent keys give the defaults), then makes the helper object.</summary>
    internal static void Load()
    {
        var store = GameServices.Store;
        Level = store.GetInt(nameof(Level), 0);
        Location = store.GetInt(nameof(Location), 0);
        Coins = store.GetInt(nameof(Coins), 100);
        Sounds = store.GetInt(nameof(Sounds), 1) == 1;
        Vibro = store.GetInt(nameof(Vibro), 1) == 1;
        Loop = store.GetInt(nameof(Loop), 0);
        BigArrowCount = store.GetInt(nameof(BigArrowCount), 0);
        BigArrowDamage = store.GetInt(nameof(BigArrowDamage), 0);
        StoneCount = store.GetInt(nameof(StoneCount), 0);
        StoneDamage = store.GetInt(nameof(StoneDamage), 0);
        FootmanCount = store.GetInt(nameof(FootmanCount), 0);
        FootmanDamage = store.GetInt(nameof(FootmanDamage), 0);
        FootmanHealth = store.GetInt(nameof(FootmanHealth), 0);
        ArcherCount = store.GetInt(nameof(ArcherCount), 0);
        ArcherDamage = store.GetInt(nameof(ArcherDamage), 0);
        ArcherHealth = store.GetInt(nameof(ArcherHealth), 0);
        KnightCount = store.GetInt(nameof(KnightCount), 0);
        KnightDamage = store.GetInt(nameof(KnightDamage), 0);
        KnightHealth = store.GetInt(nameof(KnightHealth), 0);
        BigManCount = store.GetInt(nameof(BigManCount), 0);
        BigManDamage = store.GetInt(nameof(BigManDamage), 0);
        BigManHealth = store.GetInt(nameof(BigManHealth), 0);
        ReaperCount = store.GetInt(nameof(ReaperCount), 0);
        ReaperDamage = store.GetInt(nameof(ReaperDamage), 0);
        ReaperHealth = store.GetInt(nameof(ReaperHealth), 0);
        HorseCount = store.GetInt(nameof(HorseCount), 0);
        HorseDamage = store.GetInt(nameof(HorseDamage), 0);
        HorseHealth = store.GetInt(nameof(HorseHealth), 0);
        MammothCount = store.GetInt(nameof(MammothCount), 0);
        MammothDamage = store.GetInt(nameof(MammothDamage), 0);
        MammothHealth = store.GetInt(nameof(MammothHealth), 0);
        StoredLimits.Apply();
        GameStatusHelper.Create();
    }

    /// <summary>Puts every field under its own name into <paramref name="batch"/>, in the loading order.</summary>
    internal static void WriteTo(IKeyValueBatch batch)
    {
        batch.SetInt(nameof(Level), Level);
        batch.SetInt(nameof(Location), Location);
        batch.SetInt(nameof(Coins), Coins);
        batch.SetInt(nameof(Sounds), Sounds ? 1 : 0);
        batch.SetInt(nameof(Vibro), Vibro ? 1 : 0);
        batch.SetInt(nameof(Loop), Loop);
        batch.SetInt(nameof(BigArrowCount), BigArrowCount);
        batch.SetInt(nameof(BigArrowDamage), BigArrowDamage);
        batch.SetInt(nameof(StoneCount), StoneCount);
        batch.SetInt(nameof(StoneDamage), StoneDamage);
        batch.SetInt(nameof(FootmanCount), FootmanCount);
        batch.SetInt(nameof(FootmanDamage), FootmanDamage);
        batch.SetInt(nameof(FootmanHealth), FootmanHealth);
        batch.SetInt(nameof(ArcherCount), ArcherCount);
        batch.SetInt(nameof(ArcherDamage), ArcherDamage);
        batch.SetInt(nameof(ArcherHealth), ArcherHealth);
        batch.SetInt(nameof(KnightCount), KnightCount);
        batch.SetInt(nameof(KnightDamage), KnightDamage);
        batch.SetInt(nameof(KnightHealth), KnightHealth);
        batch.SetInt(nameof(BigManCount), BigManCount);
        batch.SetInt(nameof(BigManDamage), BigManDamage);
        batch.SetInt(nameof(BigManHealth), BigManHealth);
        batch.SetInt(nameof(ReaperCount), ReaperCount);
        batch.SetInt(nameof(ReaperDamage), ReaperDamage);
        batch.SetInt(nameof(ReaperHealth), ReaperHealth);
        batch.SetInt(nameof(HorseCount), HorseCount);
        batch.SetInt(nameof(HorseDamage), HorseDamage);
        batch.SetInt(nameof(HorseHealth), HorseHealth);
        batch.SetInt(nameof(MammothCount), MammothCount);
        batch.SetInt(nameof(MammothDamage), MammothDamage);
        batch.SetInt(nameof(MammothHealth), MammothHealth);
    }

    /// <summary>Writes every field under its own name, in the loading order, in one transaction.</summary>
    public static void Save()
    {
        try
        {
            using var batch = GameServices.Store.BeginBatch();
            WriteTo(batch);
            batch.Commit();
            LastSaveFailed = false;
        }
        catch (StoreWriteException ex)
        {
            // Nothing of this save reached the store; the previous save stays whole. The store
            // has logged the refusal with its cause.
            LastSaveFailed = true;
            SaveFailed?.Invoke(ex.Message);
        }
    }
}

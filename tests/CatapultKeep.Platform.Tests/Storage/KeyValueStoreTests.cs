/*
 * Runs the same checks against the in-memory store and the SQLite store, so that code written for
 * the interface can use either. Each theory gets the kind as a string and builds an empty store
 * from it through the factory at the end. One further test measures allocations and covers the
 * in-memory store alone.
 */
namespace CatapultKeep.Platform.Tests.Storage;

/// <summary>What every store does the same way, in memory or on disk.</summary>
public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own folder
    /// and no saved keys leak between them.
    /// </summary>
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The factory treats any name other than "memory" as the SQLite store, so a further kind needs
    /// its own case there too.
    /// </summary>
    public static TheoryData<string> Kinds => ["memory", "sqlite"];

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Absent_keys_give_the_callers_defaults(string kind)
    {
        using var store = Create(kind);

        Assert.False(store.HasKey("Coins"));
        Assert.Equal(100, store.GetInt("Coins", 100));
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(0.5f, store.GetFloat("Bomb", 0.5f));
        Assert.Equal(0f, store.GetFloat("Bomb"));
    }

    [Fact]
    public void Writing_one_value_in_memory_allocates_nothing_changed_or_not()
    {
        using var store = Create("memory");
        // Both keys are created before measuring, so the loop only overwrites existing entries.
        store.SetFloat("Bomb", 0f);
        store.SetInt("Coins", 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // The second of the two equal writes covers the unchanged case. The counter read
            // around the loop is for this thread only, so work on other threads does not disturb
            // it.
            store.SetFloat("Bomb", i / 10f);
            store.SetFloat("Bomb", i / 10f);
            store.SetInt("Coins", i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0.9f, store.GetFloat("Bomb"));
        Assert.Equal(9, store.GetInt("Coins"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_key_holds_one_kind_and_the_other_kind_reads_as_the_default(string kind)
    {
        using var store = Create(kind);

        store.SetInt("k", 3);
        // The stored 3 is not converted to 3f: the caller's default, 7f, comes back.
        Assert.Equal(7f, store.GetFloat("k", 7f));

        store.SetFloat("k", 2.5f);
        Assert.Equal(9, store.GetInt("k", 9));
        Assert.Equal(2.5f, store.GetFloat("k"));
        Assert.True(store.HasKey("k"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Keys_are_case_sensitive_and_delete_removes_only_the_one_key(string kind)
    {
        using var store = Create(kind);

        store.SetInt("Level", 4);
        store.SetInt("level", 5);
        Assert.Equal(4, store.GetInt("Level"));
        Assert.Equal(5, store.GetInt("level"));
        Assert.False(store.HasKey("LEVEL"));

        store.DeleteKey("level");
        // Deleting an absent key must pass without an exception.
        store.DeleteKey("never-written");
        Assert.False(store.HasKey("level"));
        Assert.Equal(4, store.GetInt("Level"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_batch_writes_on_commit_only_and_its_last_write_to_a_key_wins(string kind)
    {
        using var store = Create(kind);
        store.SetInt("gone", 1);

        using (var batch = store.BeginBatch())
        {
            batch.SetInt("a", 1);
            batch.SetFloat("a", 1.5f);
            batch.SetInt("b", 2);
            batch.DeleteKey("b");
            batch.DeleteKey("gone");
            Assert.False(store.HasKey("a"));
            batch.Commit();
            // A commit ends the batch, so a second one throws instead of writing the entries
            // again.
            Assert.Throws<ObjectDisposedException>(batch.Commit);
        }

        Assert.Equal(1.5f, store.GetFloat("a"));
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("gone"));

        // Leaving the block without a commit drops the entries, so "a" stays 1.5 and never becomes
        // 99.
        using (var abandoned = store.BeginBatch())
        {
            abandoned.SetInt("a", 99);
        }

        Assert.Equal(1.5f, store.GetFloat("a"));
    }

    private IKeyValueStore Create(string kind) => kind switch
    {
        "memory" => new InMemoryKeyValueStore(),
        _ => SqliteKeyValueStore.Open(_folder.File(DataFolder.StoreFileName)),
    };
}

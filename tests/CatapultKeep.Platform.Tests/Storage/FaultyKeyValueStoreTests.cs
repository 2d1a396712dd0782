/*
 * Checks a store wrapper that refuses writes on demand, once by the number of the write and once
 * for all writes, and reads values back through the wrapper or its inner store to show that a
 * refusal changed nothing.
 */
namespace CatapultKeep.Platform.Tests.Storage;

public sealed class FaultyKeyValueStoreTests
{
    [Fact]
    public void The_chosen_write_is_refused_and_reaches_none_of_the_inner_store()
    {
        var inner = new InMemoryKeyValueStore();
        using var store = new FaultyKeyValueStore(inner) { FailOnWrite = 2 };
        var failures = 0;
        store.WriteFailed += _ => failures++;

        store.SetInt("Coins", 100);
        // The Coins write above is write 1, so this commit is write 2 and is refused with both its
        // entries. It still counts as one write, which makes the NaN write below number 3.
        using (var batch = store.BeginBatch())
        {
            batch.SetInt("Coins", 50);
            batch.SetInt("Level", 1);
            var refused = Assert.Throws<StoreWriteException>(batch.Commit);
            Assert.Equal(store.FaultReason, refused.Reason);
        }

        Assert.True(store.LastWriteFailed);
        Assert.Equal(1, failures);
        Assert.Equal(100, inner.GetInt("Coins"));
        Assert.False(inner.HasKey("Level"));

        store.SetFloat("Bomb", float.NaN);
        Assert.False(store.LastWriteFailed);
        Assert.True(float.IsNaN(inner.GetFloat("Bomb")));
        Assert.Equal(3, store.WriteCount);
    }

    [Fact]
    public void Refusing_all_writes_keeps_every_value()
    {
        var inner = new InMemoryKeyValueStore();
        inner.SetInt("Level", 3);
        using var store = new FaultyKeyValueStore(inner) { RefuseAllWrites = true };

        Assert.Throws<StoreWriteException>(() => store.SetInt("Level", 4));
        Assert.Throws<StoreWriteException>(() => store.DeleteKey("Level"));
        Assert.Equal(3, store.GetInt("Level"));
    }
}

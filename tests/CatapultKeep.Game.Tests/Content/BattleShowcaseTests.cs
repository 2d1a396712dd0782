using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Content;

public sealed class BattleShowcaseTests
{
    [Fact]
    public void The_battle_scene_brings_the_armies_onto_the_field_over_its_first_second()
    {
        using var host = new HeadlessHost();
        GameFixture.ResetStatics(new InMemoryKeyValueStore());
        ContentShowcase.Battle(host.Engine, 0, 25);
        var armies = host.Engine.Scene.FindAll<ShowcaseArmies>(false).Single();

        host.StepSeconds(0.5);
        Assert.InRange(armies.Placed, 2, 40);
        host.StepSeconds(1.5);
        Assert.Equal(50, armies.Placed);

        Assert.Throws<ArgumentOutOfRangeException>(() => ContentShowcase.Battle(host.Engine, 0, -1));
    }
}

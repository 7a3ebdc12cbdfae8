namespace LittleBaker.Platform.Tests.Services;

/// <summary>The services of one engine hold that engine's run of the game, and only that engine's.</summary>
public class RunOfTheGameTests
{
    private sealed class Kitchen
    {
        public int Cakes;
    }

    private sealed class Garden;

    [Fact]
    public void The_run_is_made_when_first_asked_for_and_the_same_one_is_given_after()
    {
        var services = new EngineServices();
        var run = services.Run<Kitchen>();
        run.Cakes = 3;

        Assert.Same(run, services.Run<Kitchen>());
        Assert.Equal(3, services.Run<Kitchen>().Cakes);
    }

    [Fact]
    public void Two_engines_have_two_runs()
    {
        var first = new Engine();
        var second = new Engine();
        first.Services.Run<Kitchen>().Cakes = 2;

        Assert.Equal(0, second.Services.Run<Kitchen>().Cakes);
        Assert.NotSame(first.Services.Run<Kitchen>(), second.Services.Run<Kitchen>());
    }

    [Fact]
    public void Services_already_given_to_an_engine_are_refused_by_a_second_one()
    {
        var services = new EngineServices();
        _ = new Engine(services);

        Assert.Throws<ArgumentException>(() => new Engine(services));
    }

    [Fact]
    public void A_run_asked_for_as_another_kind_is_refused()
    {
        var services = new EngineServices();
        _ = services.Run<Kitchen>();

        Assert.Throws<InvalidOperationException>(() => services.Run<Garden>());
    }
}

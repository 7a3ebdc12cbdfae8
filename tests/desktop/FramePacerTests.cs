/*
 * Drives a FramePacer with made-up clock readings in seconds, so no test sleeps or depends on the
 * real time. Each test makes its own pacer, and its first Due call starts the schedule that the
 * later readings are measured against.
 */
namespace LittleBaker.Desktop.Tests;

public class FramePacerTests
{
    private const double Step = 1.0 / 60.0;

    [Fact]
    public void Each_sixtieth_of_a_second_makes_one_step_due_and_between_them_it_tells_how_long_to_sleep()
    {
        var pacer = new FramePacer(Step, 4);
        Assert.Equal(1, pacer.Due(10.0));
        Assert.Equal(0, pacer.Due(10.0 + Step / 2));
        Assert.Equal(Step / 2, pacer.UntilNext(10.0 + Step / 2), 9);
        Assert.Equal(1, pacer.Due(10.0 + Step));
        // The step due at 10.0 + 2 * Step has not been taken and is 0.001 s overdue, so the wait
        // is 0, not -0.001.
        Assert.Equal(0.0, pacer.UntilNext(10.0 + 2 * Step + 0.001), 9);
    }

    [Fact]
    public void A_frame_that_wakes_a_millisecond_late_does_not_put_the_next_one_off()
    {
        var pacer = new FramePacer(Step, 4);
        pacer.Due(0.0);
        Assert.Equal(1, pacer.Due(Step + 0.001));
        // Due again at two steps, not at two steps and a millisecond.
        Assert.Equal(Step - 0.001, pacer.UntilNext(Step + 0.001), 9);
        Assert.Equal(1, pacer.Due(2 * Step));
    }

    [Fact]
    public void After_a_stall_it_catches_up_four_steps_at_most_and_drops_the_rest()
    {
        var pacer = new FramePacer(Step, 4);
        pacer.Due(0.0);
        Assert.Equal(4, pacer.Due(1.0));
        Assert.InRange(pacer.UntilNext(1.0), 0.0, Step);
        Assert.Equal(0, pacer.Due(1.0));
    }

    [Fact]
    public void A_clock_that_steps_back_makes_nothing_due_and_no_negative_wait()
    {
        var pacer = new FramePacer(Step, 4);
        pacer.Due(5.0);
        Assert.Equal(0, pacer.Due(4.0));
        // One step, not the second and more left until the step planned after 5.0.
        Assert.Equal(Step, pacer.UntilNext(4.0), 9);
    }
}

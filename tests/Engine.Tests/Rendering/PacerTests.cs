using Engine.Raylib;

namespace Engine.Tests.Rendering;

public sealed class PacerTests
{
    private const double Step = 1.0 / 60;

    [Theory]
    // on time: the next slot follows the last one
    [InlineData(0, 0.010, Step)]
    [InlineData(1.0, 0.995, 1.0 + Step)]
    // one late frame: the slot stays on the grid, so the next frames run at once and make it up
    [InlineData(1.0, 1.1, 1.0 + Step)]
    // a long stall: at most the catch-up bound is made up
    [InlineData(1.0, 3.0, 3.0 - RaylibHost.MaxCatchUp)]
    public void Deadlines_stay_on_the_frame_grid_within_the_catch_up_bound(double deadline, double now, double expected) =>
        Assert.Equal(expected, RaylibHost.NextDeadline(deadline, now, Step), 9);

    [Theory]
    // a sleep that woke on time leaves the margin at its floor
    [InlineData(RaylibHost.MinSleepMargin, 0.0011, RaylibHost.MinSleepMargin)]
    // a late wake raises it to cover that lateness
    [InlineData(RaylibHost.MinSleepMargin, 0.005, 0.0055)]
    // never beyond the ceiling
    [InlineData(RaylibHost.MinSleepMargin, 0.030, RaylibHost.MaxSleepMargin)]
    // and it eases back down after punctual sleeps
    [InlineData(0.006, 0.0011, 0.006 - (0.006 - RaylibHost.MinSleepMargin) * 0.01)]
    public void The_sleep_margin_follows_late_wakes_and_eases_back(double margin, double slept, double expected) =>
        Assert.Equal(expected, RaylibHost.SleepMargin(margin, slept), 9);
}

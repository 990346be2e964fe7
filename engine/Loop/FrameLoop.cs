using System.Diagnostics;

namespace Engine;

/// <summary>
/// One frame, top to bottom. The order of hooks here is what every script relies on:
/// <list type="number">
/// <item>creation and first-enable hooks ran already, when objects were instantiated;</item>
/// <item>input is read (and the <see cref="World.BeforeUpdate"/> hook may drive it), so every later hook sees this frame's input;</item>
/// <item>first-frame hooks of behaviours that have not had one;</item>
/// <item>as many physics steps as game time calls for: step hooks, simulation, contact callbacks;</item>
/// <item>UI pointer events, every-frame hooks, routines, completions posted to the main thread;</item>
/// <item>late hooks, tweens, before-draw hooks (only when the backend draws), drawing, end-of-frame routines;</item>
/// <item>deferred destruction, then completed scene loads replace the current scene.</item>
/// </list>
/// </summary>
public sealed class FrameLoop
{
    private readonly Stopwatch realClock = Stopwatch.StartNew();
    private bool paused, focused = true;

    /// <summary>A loop that drives <paramref name="world"/> and makes it current.</summary>
    public FrameLoop(World world)
    {
        World = world;
        World.Current = world;
    }

    /// <summary>The world this loop runs.</summary>
    public World World { get; }

    /// <summary>Whether real time follows the wall clock (window) or the frame deltas (headless, repeatable).</summary>
    public bool WallClockRealTime { get; init; }

    /// <summary>Runs one frame, in the order written above.</summary>
    public void RunFrame()
    {
        var world = World;
        World.Current = world;
        var clock = world.Clock;

        // The clock for this frame. (Step 1, creation and first-enable hooks, ran when the objects were made.)
        double unscaled = Math.Min(world.Backend.NextFrameDelta(), clock.MaximumDeltaTime);
        clock.FrameCount++;
        clock.UnscaledDeltaTime = (float)unscaled;
        clock.DeltaTime = (float)(unscaled * clock.TimeScale);
        clock.GameTime += clock.DeltaTime;
        clock.RealTime = WallClockRealTime ? realClock.Elapsed.TotalSeconds : clock.RealTime + unscaled;

        // Losing the window's focus pauses the application, regaining it resumes it.
        if (world.Backend.Focused != focused)
        {
            focused = !focused;
            Pause(!focused);
        }

        // Input first, so first-frame, physics-step and frame hooks all see this frame's pointer and keys;
        // BeforeUpdate may drive it (the bot).
        world.InputFrame.Advance(world.Backend);
        Listeners.CallEach(world.BeforeUpdate);

        // 2. First-frame hooks.
        world.RunStartQueue();

        // 3. Physics steps; the small tolerance keeps float drift from dropping a step that is due.
        clock.FixedAccumulator += clock.DeltaTime;
        while (clock.FixedAccumulator >= clock.FixedDeltaTime - 1e-7)
        {
            clock.FixedAccumulator -= clock.FixedDeltaTime;
            clock.InFixedStep = true;
            clock.FixedTime += clock.FixedDeltaTime;
            clock.FixedStepCount++;
            world.RunFixedUpdate();
            world.Physics.Step(clock.FixedDeltaTime);
            clock.InFixedStep = false;
        }

        // 4. UI pointer events, frame hooks, routines, main-thread completions.
        world.GetSubsystem<UiSystem>().ProcessEvents(world);
        world.RunUpdate();
        world.Routines.ResumeFrameWaits();
        world.RunMainThreadQueue();

        // 5. Late hooks, tweens, drawing, end of frame.
        world.RunLateUpdate();
        world.Tweens.Update(clock.DeltaTime, clock.UnscaledDeltaTime);
        if (world.Backend.DrawsFrames) world.RunBeforeDraw();
        world.Backend.Render(world);
        world.Routines.ResumeEndOfFrame();

        // 6. Destruction, then scene replacement.
        world.FlushDestroyed();
        world.Scenes.ApplyCompletedLoads();
    }

    /// <summary>Runs frames until <paramref name="maxFrames"/> (0: no limit), a quit request or the window closes.</summary>
    public int Run(int maxFrames = 0)
    {
        int frames = 0;
        while ((maxFrames <= 0 || frames < maxFrames) && !World.QuitRequested && !World.Backend.CloseRequested)
        {
            RunFrame();
            frames++;
        }
        return frames;
    }

    /// <summary>Tells every behaviour the application quits, saves the key-value store (so what was
    /// written also survives a power loss), then releases the backend.</summary>
    public void Shutdown()
    {
        World.BroadcastQuit();
        KeyValueStore.Save();
        World.Backend.Shutdown();
    }

    /// <summary>Raises the pause hook (true) or the resume hook (false) on every behaviour, once per change.</summary>
    public void Pause(bool paused)
    {
        if (this.paused == paused) return;
        this.paused = paused;
        World.BroadcastPause(paused);
    }
}

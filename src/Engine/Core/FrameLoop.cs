namespace SkyMech.Engine;

/// <summary>
/// One frame, in the engine's order: input, fixed steps, Start and Update, routines and frame systems,
/// LateUpdate, render, then the end of the frame (its routines, destruction, a scene load).
/// </summary>
internal sealed class FrameLoop
{
    private readonly Runtime runtime;
    private readonly SystemRegistry systems;
    private readonly BehaviourLifecycle lifecycle;
    private readonly CoroutineScheduler scheduler;
    private readonly ObjectDestroyer destroyer;
    private readonly SceneLoader scenes;
    private double fixedAccumulator;

    public FrameLoop(Runtime runtime, SystemRegistry systems, BehaviourLifecycle lifecycle, CoroutineScheduler scheduler, ObjectDestroyer destroyer, SceneLoader scenes)
    {
        this.runtime = runtime;
        this.systems = systems;
        this.lifecycle = lifecycle;
        this.scheduler = scheduler;
        this.destroyer = destroyer;
        this.scenes = scenes;
    }

    /// <summary>Runs one whole frame of the given unscaled length in seconds.</summary>
    public void Tick(float unscaledDeltaSeconds)
    {
        float unscaled = Math.Clamp(unscaledDeltaSeconds, 0f, Time.MaxFrameTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTimeAsDouble += unscaled;
        float scaled = unscaled * Time.timeScale;
        Time.deltaTime = scaled;
        Time.timeAsDouble += scaled;
        int frame = Time.frameCount;

        // 1. input
        Input.BeginFrame(runtime.Platform.Input);
        systems.PreUpdate();
        Input.UpdateAxes(unscaled);

        // 2. fixed steps on scaled time; a new behaviour starts before its first FixedUpdate as well
        fixedAccumulator += scaled;
        if (fixedAccumulator >= Time.fixedDeltaTime - 1e-7)
        {
            lifecycle.RunStarts();
        }

        float fixedDt = Time.fixedDeltaTime;
        while (fixedAccumulator >= fixedDt - 1e-7)
        {
            fixedAccumulator -= fixedDt;
            Time.inFixedTimeStep = true;
            Time.deltaTime = fixedDt;
            lifecycle.RunFixedUpdate();
            systems.FixedStep(fixedDt);
            scheduler.ResumeKind(WaitKind.FixedStep, frame);
            Time.inFixedTimeStep = false;
            Time.deltaTime = scaled;
        }

        // 3. Start, then Update
        lifecycle.RunStarts();
        lifecycle.RunUpdate();

        // 4. routines, then the frame systems (animation, audio, effects)
        scheduler.ResumeFrame(frame, Time.timeAsDouble, Time.unscaledTimeAsDouble);
        systems.Frame(scaled);

        // 5. LateUpdate
        lifecycle.RunLateUpdate();

        // 6. render
        runtime.Platform.Renderer.Render(runtime);
        runtime.DrawList.Clear();

        // 7. end of frame: its routines, then what was destroyed, then a scene load
        scheduler.ResumeKind(WaitKind.EndOfFrame, frame);
        destroyer.DestroyDue();
        scenes.ApplyPending();
    }
}

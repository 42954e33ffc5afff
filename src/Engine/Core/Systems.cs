namespace SkyMech.Engine;

/// <summary>Runs right after input is polled, before any fixed step or Update (UI pointer events).</summary>
public interface IPreUpdateSystem
{
    void PreUpdate();
}

/// <summary>Runs after the behaviours' FixedUpdate in each fixed step (physics, particles).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaTime);
}

/// <summary>Runs once a frame after the routines and before LateUpdate (animation, audio, effects).</summary>
public interface IFrameSystem
{
    void Frame(float deltaTime);
}

/// <summary>Told when a scene has been torn down and when the next one is built.</summary>
public interface ISceneListener
{
    void OnSceneUnloaded();

    void OnSceneLoaded(string sceneName);
}

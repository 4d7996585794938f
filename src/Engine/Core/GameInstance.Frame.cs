namespace Rotorstrike.Engine;

public sealed partial class GameInstance
{
    /// <summary>Runs right after input is sampled each frame (pointer routing of the UI layers).</summary>
    public event Action? InputSampled;

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/>: the host has already written this
    /// frame's raw input state.
    /// </summary>
    public void RunFrame(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        InputSampled?.Invoke();

        Lifecycle.RunStarts();

        bool firstStep = true;
        while (Time.NextFixedStep())
        {
            if (firstStep) { Physics.RestoreStepPoses(); firstStep = false; }
            Time.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                Physics.Step(Time.FixedDeltaTime);
                Coroutines.ResumeAfterFixedStep();
            }
            finally { Time.InFixedStep = false; }
        }
        Physics.ShowSmoothedPoses(Time.SinceFixedStep, Time.FixedDeltaTime);

        Lifecycle.RunUpdate();
        Timers.RunDue(_reportTimerError);
        Coroutines.ResumeDue();
        Lifecycle.RunLateUpdate();

        Renderer?.RenderWorld(this);

        Gui.BeginPass();
        Lifecycle.RunOnGui();
        Gui.EndPass();
        Renderer?.RenderOverlay(this);

        Audio.Update(Time.UnscaledDeltaTime);
        Lifecycle.ProcessRemovals();
        Scenes.EndOfFrame();
    }
}

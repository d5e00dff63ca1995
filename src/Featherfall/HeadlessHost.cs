namespace Featherfall;

/// <summary>Runs the frames without a window or audio device, as fast as the machine allows.</summary>
public static class HeadlessHost
{
    public static int Run(HostSession session)
    {
        session.Start(draw: null);
        var engine = session.Engine;
        while (!session.Finished)
        {
            session.Stats.BeginFrame();
            if (!session.PublishPilotInput()) engine.Input.Clear();
            session.RunEngineFrame();
            session.Stats.EndFrame();
        }
        return session.Finish();
    }
}

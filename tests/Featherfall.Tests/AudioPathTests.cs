namespace Featherfall.Tests;

/// <summary>
/// The real sound path: OpenAL Soft's wave driver records the program's mix into a file, which must carry the probe's
/// tone when one plays and be silent when nothing does.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioPathTests
{
    [WindowFact]
    public void ThePlayingToneReachesTheMix()
    {
        var rms = RecordMix("tone");
        Assert.True(rms > 0.05, $"the mix is too quiet while a tone plays: rms {rms:0.0000}");
    }

    [WindowFact]
    public void TheMixIsSilentWhenNothingPlays()
    {
        var rms = RecordMix("silence");
        Assert.True(rms < 1e-4, $"the mix is not silent: rms {rms:0.0000}");
    }

    private static double RecordMix(string probe)
    {
        using var run = new ProgramRun();
        var wav = run.PathIn("mix.wav");
        var conf = run.PathIn("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        run.Run(["--seconds", "1.5", "--data-dir", run.DataDir],
            new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = null, [ProbeScene.Variable] = probe },
            inDisplay: true);
        Assert.True(VirtualDisplay.Available, "no display: the audio path runs in the window, start the tests under xvfb-run");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        Assert.Contains($"Probe scene: {probe}.", run.Log);
        Assert.DoesNotContain("No audio device", run.Log);
        Assert.True(File.Exists(wav), "the wave driver wrote nothing: " + run.StandardError);
        return WaveFile.Rms(wav, skipSeconds: 0.2);
    }
}

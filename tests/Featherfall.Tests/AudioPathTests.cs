namespace Featherfall.Tests;

/// <summary>
/// The real sound path: OpenAL Soft's wave driver records the program's mix into a file, which must carry the probe's
/// tone when one plays and be silent when nothing does.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioPathTests
{
    [WindowFact]
    public void The_playing_tone_reaches_the_mix()
    {
        var rms = RecordMix("tone");
        Assert.True(rms > 0.05, $"the mix is too quiet while a tone plays: rms {rms:0.0000}");
    }

    [WindowFact]
    public void The_mix_is_silent_when_nothing_plays()
    {
        var rms = RecordMix("silence");
        Assert.True(rms < 1e-4, $"the mix is not silent: rms {rms:0.0000}");
    }

    [WindowFact]
    public void A_stopped_sound_leaves_the_mix()
    {
        var wav = RecordMixFile("tone-stop", out var run);
        using (run)
        {
            var seconds = WaveFile.Seconds(wav);
            // How far into the recording the tone starts depends on how soon the first frame follows the opening of the
            // audio device, which a loaded machine puts off: the loudest tenth of a second before the tail is taken.
            var loud = Enumerable.Range(0, Math.Max(1, (int)((seconds - 0.5) / 0.1))).Max(i => WaveFile.Rms(wav, skipSeconds: i * 0.1, seconds: 0.1));
            // The tone stops half a second into the run, which lasts 1.5 s: the last half second of the mix is quiet.
            var tail = WaveFile.Rms(wav, skipSeconds: seconds - 0.5, seconds: 0.5);
            Assert.True(loud > 0.05, $"the tone never played: rms {loud:0.0000}");
            Assert.True(tail < 1e-4, $"the stopped tone still sounds: rms {tail:0.0000} over the last 0.5 s of {seconds:0.00} s");
        }
    }

    private static double RecordMix(string probe)
    {
        var wav = RecordMixFile(probe, out var run);
        using (run) return WaveFile.Rms(wav, skipSeconds: 0.2);
    }

    private static string RecordMixFile(string probe, out ProgramRun result)
    {
        var run = new ProgramRun();
        result = run;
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
        return wav;
    }
}

namespace Featherfall.Game.Tests.Reliability;

/// <summary>A test that needs a real full disk: it runs where root can mount a small tmpfs, and says why it is skipped elsewhere.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.Possible) Skip = "a full disk is made with a small tmpfs, which needs root and mount on Linux";
    }
}

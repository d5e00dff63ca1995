using Featherfall.Game.Tests.Ammo;

namespace Featherfall.Game.Tests.World;

public sealed class StreetTests
{
    [Theory]
    [InlineData(5f)]
    [InlineData(20f)] // top speed: the camera outruns the falling poo by more than half a view
    public void A_poo_that_hits_nobody_lands_on_the_street_and_is_removed(float speed)
    {
        using var rig = new PlayRig();
        rig.StartPlay(initialAmmo: 1);
        rig.Controller.currentForwardMovementSpeed = speed;
        rig.Step(10);

        rig.Fire1();
        Assert.Single(rig.Live("BasicPoo"));
        rig.Step(200);

        Assert.Empty(rig.Live("BasicPoo"));
    }
}

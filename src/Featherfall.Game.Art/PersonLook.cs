using SkiaSharp;

namespace Featherfall.Game.Art;

/// <summary>What sets one pedestrian apart: build, colours, hair or hat, and what they carry.</summary>
internal sealed record PersonLook(
    float Width, float Height,
    float HeadRadius, float TorsoWidth, float HipY,
    SKColor Skin, SKColor Hair, PersonLook.HairStyle Hairdo,
    SKColor Top, PersonLook.TopStyle Cut, SKColor Legs, SKColor Shoes,
    PersonLook.Extra Carries, bool Shorts = false)
{
    public enum HairStyle { Short, Ponytail, Beanie, Bald, Cap }

    public enum TopStyle { Suit, Dress, Hoodie, Shirt, TShirt }

    public enum Extra { Briefcase, Handbag, Beard, Moustache, IceCream }
}

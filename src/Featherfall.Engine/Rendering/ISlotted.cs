namespace Featherfall.Engine;

/// <summary>A component that remembers its own place in one <see cref="SlotList{T}"/>, so leaving it costs no search.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

namespace BurgerCounter.Engine;

/// <summary>Gamepad buttons by place: the four face buttons (south is A on most pads), the shoulders (1 the
/// bumper, 2 the trigger), the pad's arrows and the two middle buttons.</summary>
public enum PadButton
{
    FaceSouth, FaceEast, FaceWest, FaceNorth,
    LeftShoulder, LeftTrigger, RightShoulder, RightTrigger,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Start, Select,
}

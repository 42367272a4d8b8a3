/*
 * Carries one frame's vertical scroll, already multiplied by the controller's sensitivity.
 */
namespace Core.Input;

public struct WheelInfo
{
    public float zoomAmount;
}

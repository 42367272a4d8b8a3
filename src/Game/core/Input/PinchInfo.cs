/*
 * Pairs two live touch records, so their values change on later frames.
 */
namespace Core.Input;

public struct PinchInfo
{
    public TouchInfo touch1;
    public TouchInfo touch2;
}

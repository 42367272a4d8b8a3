namespace Core.Input;

public class TouchInfo : PointerActionInfo
{
    /// <summary>The platform's finger id.</summary>
    public int touchId;
}

using Trazul.Engine;

public static partial class MathHelper
{
    // The frame's delta time for the overloads without a dt argument.
    static float FrameDeltaTime => Time.deltaTime;
}

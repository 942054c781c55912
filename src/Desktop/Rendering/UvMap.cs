namespace Desktop.Rendering;

/// <summary>
/// Maps local points (y up) inside <c>[X, X+W] × [Y, Y+H]</c> to texture coordinates inside
/// <c>[U0, U1] × [V0, V1]</c>, with v growing downwards as texture rows do.
/// </summary>
internal readonly record struct UvMap(float X, float Y, float W, float H, float U0, float V0, float U1, float V1)
{
    public float U(float x) => U0 + (W == 0 ? 0 : (x - X) / W) * (U1 - U0);

    public float V(float y) => V1 - (H == 0 ? 0 : (y - Y) / H) * (V1 - V0);
}

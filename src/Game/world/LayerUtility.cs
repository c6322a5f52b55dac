namespace GlimmerVigil.World;

public static class LayerUtility
{
    /// <summary>
    /// Whether <paramref name="checkingLayer"/> is in the mask. The bit is tested as a signed value
    /// greater than zero, so layer 31 (the sign bit) never matches; layers wrap at 32.
    /// </summary>
    public static bool CheckIsInLayer(int checkingLayer, int layerMask) =>
        (layerMask & (1 << (checkingLayer & 31))) > 0;
}

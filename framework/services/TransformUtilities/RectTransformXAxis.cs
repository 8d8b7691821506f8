namespace TransformUtilities;

/// <summary>The X coordinate of every interface rectangle quantity (and of transforms).</summary>
public sealed class RectTransformXAxis : TransformXAxis, IRectTransformAxis
{
    private static RectTransformXAxis? m_Instance;

    public static new RectTransformXAxis Instance => m_Instance ??= new RectTransformXAxis();
}

namespace TransformUtilities;

/// <summary>The Y coordinate of every interface rectangle quantity (and of transforms).</summary>
public sealed class RectTransformYAxis : TransformYAxis, IRectTransformAxis
{
    private static RectTransformYAxis? m_Instance;

    public static new RectTransformYAxis Instance => m_Instance ??= new RectTransformYAxis();
}

/*
 * Binds the shared axis code to index 0 and pairs it with the Y and Z accessor; the instance is
 * created on first access.
 */
namespace TransformUtilities;

/// <summary>The X coordinate of transforms.</summary>
public class TransformXAxis : TransformAxisBase
{
    private static TransformXAxis? m_Instance;
    private readonly TransformXOtherAxes m_OtherAxes = new();

    public static TransformXAxis Instance => m_Instance ??= new TransformXAxis();

    protected override int Index => 0;

    public override TransformOtherAxes OtherAxes => m_OtherAxes;
}

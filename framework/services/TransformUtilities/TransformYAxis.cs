/*
 * Binds the shared axis code to index 1 and pairs it with the X and Z accessor; the instance is
 * created on first access.
 */
namespace TransformUtilities;

/// <summary>The Y coordinate of transforms.</summary>
public class TransformYAxis : TransformAxisBase
{
    private static TransformYAxis? m_Instance;
    private readonly TransformYOtherAxes m_OtherAxes = new();

    public static TransformYAxis Instance => m_Instance ??= new TransformYAxis();

    protected override int Index => 1;

    public override TransformOtherAxes OtherAxes => m_OtherAxes;
}

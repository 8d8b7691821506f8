/*
 * Binds the shared axis code to index 2 and pairs it with the X and Y accessor; the instance is
 * created on first access.
 */
namespace TransformUtilities;

/// <summary>The Z coordinate of transforms.</summary>
public sealed class TransformZAxis : TransformAxisBase
{
    private static TransformZAxis? m_Instance;
    private readonly TransformZOtherAxes m_OtherAxes = new();

    public static TransformZAxis Instance => m_Instance ??= new TransformZAxis();

    protected override int Index => 2;

    public override TransformOtherAxes OtherAxes => m_OtherAxes;
}

namespace Tetherfall.Platform.Tweens;

/// <summary>One point of an <see cref="EaseCurve"/>: a time, a value and the slopes on either side.</summary>
public struct CurveKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

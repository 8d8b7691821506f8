/// <summary>How long to wait before loading again after failed loads: 2, 4, 8, 16, 32, then 64 seconds.</summary>
public static class AdBackoff
{
    public static float Delay(int retryAttempt) => MathF.Pow(2, Math.Min(6, retryAttempt));
}

namespace Avtopark.Game.Services;

/// <summary>The refusal sound the ads front plays when no rewarded video can be shown.</summary>
internal static class AdsSounds
{
    public static void playFail()
    {
    }
}

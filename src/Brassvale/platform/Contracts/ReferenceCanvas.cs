namespace Brassvale.Platform.Contracts;

/// <summary>The portrait canvas every screen is laid out against, in UI units; the window scales it.</summary>
public static class ReferenceCanvas
{
    public const float Width = 1080f;
    public const float Height = 1920f;
}

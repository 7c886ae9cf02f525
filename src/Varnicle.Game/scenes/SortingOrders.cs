namespace Varnicle.Game.Scenes;

/// <summary>Drawing layers of the world, bottom to top.</summary>
public static class SortingOrders
{
    public const int Floor = 0;
    public const int WallDecor = 2;
    public const int Objects = 10;
    public const int Bubble = 50;
    public const int BubbleText = 51;
}

/*
 * Lists the hair choices from which HairShapes.For picks a character's grids.
 */
namespace Varnicle.ArtGen.Art;

public enum HairStyle
{
    Short,
    Spiky,
    Long,
    Ponytail,
    Bob,
    Afro,
    LowBun,
    Receding,
}

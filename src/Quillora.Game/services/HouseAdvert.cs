namespace Quillora;

/// <summary>
/// One house advert: a title, two lines of text, and the tiles its little board is made of
/// (a block kind of the game's art, "Wood", "Maple", ...), with the icon it wears.
/// </summary>
public sealed record HouseAdvert(string Title, string Line, string Detail, string TileKind, string Icon);

/*
 * Decides what a layer holds once read: the map reader fills Objects and Group layers, while Tiles
 * and Image layers keep empty lists.
 */
namespace Varkel.Engine.Content.Maps;

public enum TiledLayerKind
{
    Objects,
    Group,
    Tiles,
    Image,
}

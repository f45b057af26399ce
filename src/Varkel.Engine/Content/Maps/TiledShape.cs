/*
 * Only Polygon and Polyline objects get points; Rectangle is the reader's choice when no shape is
 * marked.
 */
namespace Varkel.Engine.Content.Maps;

public enum TiledShape
{
    Rectangle,
    Point,
    Ellipse,
    Polygon,
    Polyline,
}

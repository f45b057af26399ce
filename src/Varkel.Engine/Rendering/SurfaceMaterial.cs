namespace Varkel.Engine.Rendering;

/// <summary>
/// What a drawn surface is made of. The host paints its pattern in world space, so neighbouring pieces of
/// one floor or wall join without a seam; None is a plain fill.
/// </summary>
public enum SurfaceMaterial
{
    None = 0,
    /// <summary>Square tiles with grout and grime: hospital floors and walls.</summary>
    Tile = 1,
    /// <summary>Speckled, stained concrete: slabs, shafts, ducts' housings.</summary>
    Concrete = 2,
    /// <summary>Planks along the length with a grain: the house's floors, crates, furniture.</summary>
    Wood = 3,
    /// <summary>Faded striped paper with damp stains: the house's walls.</summary>
    Wallpaper = 4,
    /// <summary>Sheet metal in panels with seams: ducts, catwalks, rails.</summary>
    Metal = 5,
}

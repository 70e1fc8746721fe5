namespace Vimbledrop.AssetGen.Raster;

/// <summary>Signed distance in pixels from a point to a shape's edge: negative inside.</summary>
public delegate float Sdf(float x, float y);

/// <summary>Straight-alpha colour at a point.</summary>
public delegate Rgba Paint(float x, float y);

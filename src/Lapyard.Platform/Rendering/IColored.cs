namespace Lapyard.Platform.Rendering;

/// <summary>Anything drawn with a tint (sprites, UI images, texts); colour tweens and fades act through it.</summary>
public interface IColored
{
    Color Color { get; set; }
}

/// <summary>Anything with its own opacity (a canvas group); fades act through it.</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}

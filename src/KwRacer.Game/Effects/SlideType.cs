namespace KwRacer.Game.Effects;

/// <summary>The screen edge a window slides in from.</summary>
public enum SlideType { FromBottom = 0, FromTop = 1, FromLeft = 2, FromRight = 3 }

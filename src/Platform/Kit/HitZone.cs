namespace TalonRidge.Platform.Kit;

/// <summary>Where on a creature a hit landed. Eye and Heart are the weak spots inside the head and the chest.</summary>
public enum HitZone { None, Body, Head, Eye, Heart, Legs, Tail }

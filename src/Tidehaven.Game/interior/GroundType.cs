namespace Tidehaven.Game.Interior;

/// <summary>The ground a piece of furniture forms on its cells.</summary>
public enum GroundType { None = 0, Grass = 1, Sand = 2, Water = 3, Object = 4 }

/// <summary>The ground a piece of furniture asks for; every ground is accepted for now.</summary>
public enum GroundMask { Normal = 0, Water = 1, Sand = 2, Any = 3, Grass = 4 }

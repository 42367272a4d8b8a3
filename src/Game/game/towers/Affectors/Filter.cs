namespace TowerDefense.Affectors;

/// <summary>A condition an affector may be given; true lets the action go ahead.</summary>
public delegate bool Filter();

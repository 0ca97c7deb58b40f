namespace Easel.Engine.Scenes;

/// <summary>Marks a private field of a component as filled from the scene's values.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute;

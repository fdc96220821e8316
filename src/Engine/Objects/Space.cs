/*
 * Chooses whether Transform.Translate and Transform.Rotate use world or local axes.
 */
namespace Engine.Objects;

public enum Space { World, Self }

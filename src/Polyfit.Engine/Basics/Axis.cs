/*
 * Tells horizontal from vertical; a default-initialised value is Horizontal.
 */
namespace Polyfit.Engine.Basics;

public enum Axis { Horizontal, Vertical }

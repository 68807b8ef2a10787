namespace Polyfit.Engine.Core;

/// <summary>
/// Marks a component field as a setting: the scene supplies it, and cloning a scene object copies it
/// (references into the cloned hierarchy are redirected to the copies). Unmarked fields start fresh.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute;

namespace Caveworks.Game;

/// <summary>The four factories; the names are part of saved keys and analytics names.</summary>
public enum FactoryType
{
    Factory1 = 0,
    Factory2 = 1,
    Factory3 = 2,
    Factory4 = 3,
}

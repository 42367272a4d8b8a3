namespace Bastionfall.Desktop;

/// <summary>The desktop families whose conventions differ for folders and for opening addresses.</summary>
public enum DesktopSystem
{
    Unix,
    MacOS,
    Windows,
}

namespace Kestrow.Utils;

/// <summary>How the authoring tools import models.</summary>
public enum ModelImporterMode
{
    Off = 0,
    Human = 1,
    NotAnimatedModel = 2,
    AnimatedModel = 3,
    AnimatedModelWithAvatar = 4,
}

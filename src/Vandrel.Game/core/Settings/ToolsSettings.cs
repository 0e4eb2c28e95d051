/*
 * Holds editable defaults plus three flags worked out from `importerMode` on every read, so
 * changing the mode updates them with no further call.
 */
using System.Numerics;

namespace Kestrow.Utils;

/// <summary>Authoring-tool settings; not read in play. (The avatar and icon textures of the tools are not carried.)</summary>
public class ToolsSettings
{
    public Vector2 palettePosition = new(1200, 25);
    public Vector2 paletteSize = new(300, 835);
    public bool showLeftTopBar = true;
    public bool showMiddleTopBar = true;
    public bool showRightTopBar = true;
    public bool isKeeperOn = true;
    public string separatorName = "--------------------";
    public bool hideInternalButtons;
    public bool focusAlsoOnGameObjects;
    public float paletteUIWidthFactor = 0.4f;
    public int rightButtonId = -1;
    public int paletteSpacing1 = 11;
    public int paletteSpace = 8;
    public ModelImporterMode importerMode = ModelImporterMode.Off;

    public bool IsImporterOn => importerMode != ModelImporterMode.Off;
    /// <summary>
    /// Lists the accepted modes, so `AnimatedModel` gives false here although it supports
    /// animations.
    /// </summary>
    public bool IsImporterSupportsAvatars => importerMode is ModelImporterMode.Human or ModelImporterMode.AnimatedModelWithAvatar;
    /// <summary>
    /// Lists the refused modes instead, so a mode added to the enum counts as animated unless it is
    /// excluded here.
    /// </summary>
    public bool IsImporterSupportsAnimations => importerMode is not (ModelImporterMode.Off or ModelImporterMode.NotAnimatedModel);
}

using Kestrow.Utilities;

namespace Kestrow;

/// <summary>Marks the entity whose camera is the main camera (<c>CommonGameplayFacade._mainCamera</c>).</summary>
public class MainCameraMark : SmartScript { }

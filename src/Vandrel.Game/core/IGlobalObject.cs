/// <summary>A process-wide object that <see cref="GlobalObjectManager"/> can release.</summary>
public interface IGlobalObject
{
    void Active();
    void Release();
}

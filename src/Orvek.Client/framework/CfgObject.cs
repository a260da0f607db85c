/*
 * Obliges each concrete subclass to report an integer type id.
 */
namespace OrvekTS;

public abstract class CfgObject
{
    protected CfgObject()
    {
    }

    public abstract int GetTypeId();
}

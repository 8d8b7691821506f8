/*
 * Lets callers set up a resource without knowing its concrete type.
 */
namespace Zandel.Framework.ResourceCore;

public interface IResource
{
    void Initialize();
}

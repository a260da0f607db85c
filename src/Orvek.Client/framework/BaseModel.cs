/*
 * Adds no members to Singleton<T>; T must have a public parameterless constructor.
 */
namespace OrvekTS;

public class BaseModel<T> : Singleton<T> where T : class, new()
{
}

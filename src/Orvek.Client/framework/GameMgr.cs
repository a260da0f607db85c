/*
 * Adds no members of its own to its Singleton<GameMgr> base.
 */
namespace OrvekTS;

public class GameMgr : Singleton<GameMgr>
{
}

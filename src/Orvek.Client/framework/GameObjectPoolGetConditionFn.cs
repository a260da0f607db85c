/*
 * Declares a yes-or-no test that a caller can supply for a SceneObject.
 */
using Orvek.Engine.Core;

namespace OrvekTS;

public delegate bool GameObjectPoolGetConditionFn(SceneObject obj);

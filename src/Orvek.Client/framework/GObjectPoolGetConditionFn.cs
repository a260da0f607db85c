/*
 * Lets a caller of GObjectPool.Get decide which parked object it accepts.
 */
using Orvek.Engine.Ui;

namespace OrvekTS;

public delegate bool GObjectPoolGetConditionFn(UiObject obj);

using Orvek.Engine.Ui;

namespace OrvekTS;

public delegate bool GObjectPoolGetConditionFn(GObject obj);

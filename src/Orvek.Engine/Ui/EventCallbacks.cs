namespace Orvek.Engine.Ui;

/// <summary>A handler that ignores the event context.</summary>
public delegate void EventCallback0();

/// <summary>A handler that reads the event context.</summary>
public delegate void EventCallback1(EventContext context);

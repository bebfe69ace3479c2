namespace Zeka.Engine.UI.Events;

/// <summary>A listener of a UI event without an argument: what a button's click calls.</summary>
public delegate void UIAction();

/*
 * Alignment choices for each axis; unset values are Left and Top.
 */
namespace Orvek.Engine.Ui;

public enum AlignType { Left, Center, Right }

public enum VertAlignType { Top, Middle, Bottom }

/*
 * Separates picture items, which can yield a texture, from component descriptions.
 */
namespace Orvek.Engine.Ui;

public enum PackageItemType { Image, Component }

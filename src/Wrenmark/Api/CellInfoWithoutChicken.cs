/*
 * Adds nothing to the shared cell fields; place-chicken replies nest it.
 */
namespace Wrenmark.Api;

public sealed class CellInfoWithoutChicken : CellRecord;

/*
 * Wraps the chicken types of one reply; items may be null.
 */
using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;

namespace Wrenmark.Api;

public sealed class ListOfChickenTypes
{
    [JsonConverter(typeof(Json.LenientRecord<Meta>))] public Meta? meta;
    public List<ChickenTypeResponse>? items;
}

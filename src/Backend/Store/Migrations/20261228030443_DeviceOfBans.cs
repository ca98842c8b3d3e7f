/*
 * Adds a required device_id to accounts, the counterpart of the column of that name in bans.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Backend.Store.Migrations
{
    /// <inheritdoc />
    public partial class DeviceOfBans : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The default fills accounts that already exist, which a required column needs.
            migrationBuilder.AddColumn<string>(
                name: "device_id",
                table: "accounts",
                nullable: false,
                defaultValue: "");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Discards the stored device ids but keeps the accounts.
            migrationBuilder.DropColumn(
                name: "device_id",
                table: "accounts");
        }
    }
}
